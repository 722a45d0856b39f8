/*
 * Passes written bytes on to an inner stream and folds them into a running SHA-256, CRC-32 and
 * byte count. The array and span writes meet in one method, which keeps the three in step. Finish
 * belongs once, after the last write and before Dispose, as it resets the SHA-256 state but not
 * the CRC or length.
 */
using System.Security.Cryptography;

namespace Engine.Assets;

/// <summary>A write-only stream over a file that hashes (SHA-256, CRC-32) and counts what passes, so a stored file is never read back whole.</summary>
internal sealed class HashingWriteStream : Stream
{
    private readonly Stream _inner;
    private readonly IncrementalHash _sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private uint _crc = Crc32.Start;
    private long _length;

    public HashingWriteStream(Stream inner) => _inner = inner;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => _length;

    public override long Position
    {
        // Counts from this wrapper's creation, whatever the inner stream's own position: writes of
        // 10 and 5 bytes give 15.
        get => _length;
        set => throw new NotSupportedException();
    }

    /// <summary>The lower-case hex SHA-256 and the CRC-32 of everything written.</summary>
    public (string Sha256, uint Crc32) Finish() => (Convert.ToHexStringLower(_sha.GetHashAndReset()), Engine.Assets.Crc32.Finish(_crc));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // Goes first, so if the inner stream throws, the hash, CRC and length leave this buffer
        // out.
        _inner.Write(buffer);
        _sha.AppendData(buffer);
        _crc = Engine.Assets.Crc32.Append(_crc, buffer);
        _length += buffer.Length;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Flush() => _inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // Only the hash is released; the inner stream stays open for its owner to close.
            _sha.Dispose();
        }
        base.Dispose(disposing);
    }
}

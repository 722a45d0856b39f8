/*
 * Wraps a connection's stream so its owner learns of incoming data without touching the reading
 * code. All four read overloads end in Arrived, which runs the callback before the byte count goes
 * back to the reader. Writes and flushes go straight to the inner stream, and seeking, length and
 * position are refused, in line with CanSeek being false.
 */
namespace Engine.Net;

/// <summary>A connection's stream that tells, on the reading task, each time bytes arrive; the rest passes through.</summary>
internal sealed class ArrivalStream(Stream inner, Action arrived) : Stream
{
    public override bool CanRead => inner.CanRead;

    public override bool CanSeek => false;

    public override bool CanWrite => inner.CanWrite;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Arrived(inner.Read(buffer, offset, count));

    public override int Read(Span<byte> buffer) => Arrived(inner.Read(buffer));

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Arrived(await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false));

    /// <summary>
    /// Goes through the Memory overload, which already reports the arrival; reporting here too
    /// would count the same bytes twice.
    /// </summary>
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

    public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.WriteAsync(buffer, cancellationToken);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.WriteAsync(buffer, offset, count, cancellationToken);

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }
        base.Dispose(disposing);
    }

    /// <summary>
    /// Releases the inner stream asynchronously; this path does not go through Dispose(bool).
    /// </summary>
    public override ValueTask DisposeAsync() => inner.DisposeAsync();

    /// <summary>
    /// Hands the count back unchanged, so a read can be wrapped in one expression. An exception
    /// from the callback reaches the reader in place of the count.
    /// </summary>
    private int Arrived(int read)
    {
        // A count of 0, as at the end of the stream, is no arrival and stays silent.
        if (read > 0)
        {
            arrived();
        }
        return read;
    }
}

using System.Buffers.Binary;

namespace network.protobuf;

/// <summary>
/// The plain frame of every message after the key frame, in both directions: the message id as 4 bytes big-endian
/// (most significant first), then the payload. The whole frame is then AES-CBC encrypted (<see cref="AESCryption"/>).
/// </summary>
internal static class NetworkFrame
{
    public const int IdLength = 4;

    /// <summary>The id's 4 bytes, then the payload when it is present and not empty.</summary>
    public static byte[] Build(uint id, byte[]? payload)
    {
        var frame = new byte[IdLength + (payload?.Length ?? 0)];
        BinaryPrimitives.WriteUInt32BigEndian(frame, id);
        payload?.CopyTo(frame, IdLength);
        return frame;
    }

    /// <summary>Splits a decrypted frame of at least 4 bytes into id and a fresh payload array (empty for 4 bytes).</summary>
    public static NetworkMessage Read(byte[] plain)
    {
        if (plain.Length < IdLength)
        {
            throw new ArgumentException("a frame holds at least the 4 id bytes", nameof(plain));
        }
        return new NetworkMessage(BinaryPrimitives.ReadUInt32BigEndian(plain), plain.AsSpan(IdLength).ToArray());
    }
}

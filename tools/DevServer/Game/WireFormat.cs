using System.Buffers.Binary;

namespace DevServer.Game;

/// <summary>The server's side of the connection's framing: the masked key frame and the id-prefixed plain frame.</summary>
internal static class WireFormat
{
    public const int IvLength = 16;
    public const int IdLength = 4;

    /// <summary>Length byte, then key and IV, each byte masked.</summary>
    public static byte[] KeyFrame(ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv, byte mask)
    {
        var frame = new byte[1 + key.Length + iv.Length];
        frame[0] = checked((byte)key.Length);
        for (var i = 0; i < key.Length; i++)
        {
            frame[1 + i] = (byte)(key[i] ^ mask);
        }
        for (var i = 0; i < iv.Length; i++)
        {
            frame[1 + key.Length + i] = (byte)(iv[i] ^ mask);
        }
        return frame;
    }

    /// <summary>The 4-byte big-endian id, then the payload.</summary>
    public static byte[] PlainFrame(uint id, ReadOnlySpan<byte> payload)
    {
        var frame = new byte[IdLength + payload.Length];
        BinaryPrimitives.WriteUInt32BigEndian(frame, id);
        payload.CopyTo(frame.AsSpan(IdLength));
        return frame;
    }
}

using System.Net.Sockets;

namespace network.protobuf;

/// <summary>A receive state of the raw TCP transport: a 1024-byte read buffer and an empty stream. Nothing uses it.</summary>
public class MsgStream
{
    public const int BufferSize = 1024;

    /// <summary>Never set.</summary>
    public Socket? workSocket;

    public byte[] buffer = new byte[BufferSize];

    public MemoryStream stream = new();
}

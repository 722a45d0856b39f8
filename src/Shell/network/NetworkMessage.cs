namespace network.protobuf;

/// <summary>One game message: its id and its Protocol Buffers payload (may be empty or absent).</summary>
public struct NetworkMessage
{
    public uint ID;

    public byte[]? Data;

    public NetworkMessage(uint id, byte[]? data)
    {
        ID = id;
        Data = data;
    }
}

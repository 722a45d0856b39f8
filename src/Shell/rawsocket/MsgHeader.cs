using System.Buffers.Binary;

namespace network.protobuf;

/// <summary>
/// The 10-byte big-endian header of the raw TCP transport's frames: sumLen (4 bytes: 6 + payload length, the bytes
/// that follow the field), dlsn (4 bytes: the low 32 bits of the sender's sequence number), id (2 bytes). A whole frame
/// is sumLen + 4 bytes. All zero for a new header.
/// </summary>
public class MsgHeader
{
    /// <summary>The header's length in bytes.</summary>
    public const int Size = 10;

    private uint _sumLen;
    private uint _dlsn;
    private ProtoID _id;

    public uint sumLen => _sumLen;

    public uint dlsn => _dlsn;

    public ProtoID id => _id;

    /// <summary>Reads the first 10 bytes; a shorter (or no) array changes nothing.</summary>
    public void ReadHeaderFromBuffer(byte[]? buffer)
    {
        if (buffer is null || buffer.Length < Size)
        {
            return;
        }
        _sumLen = BinaryPrimitives.ReadUInt32BigEndian(buffer);
        _dlsn = BinaryPrimitives.ReadUInt32BigEndian(buffer.AsSpan(4));
        _id = (ProtoID)BinaryPrimitives.ReadUInt16BigEndian(buffer.AsSpan(8));
    }
}

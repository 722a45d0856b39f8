using System.Buffers.Binary;

namespace network.protobuf;

/// <summary>One outgoing message of the raw TCP transport: its id, its encoded payload and its sequence number.</summary>
public readonly struct MsgSaving
{
    public readonly ProtoID _protoType;
    public readonly MemoryStream _stream;
    public readonly ulong _sn;

    public MsgSaving(ProtoID protoType, MemoryStream stream, ulong sn)
    {
        _protoType = protoType;
        _stream = stream;
        _sn = sn;
    }

    /// <summary>
    /// A new stream with the whole frame: sumLen, the low 32 bits of the sequence number, the low 16 bits of the id,
    /// then the payload from its first byte whatever its position. The stream is left at its end: rewind it before
    /// reading. <paramref name="encryptKey"/> is not used: frames are never encrypted.
    /// </summary>
    public MemoryStream GetStreamToSend(byte[]? encryptKey)
    {
        var payloadLength = _stream?.Length ?? 0;
        if (payloadLength > int.MaxValue - MsgHeader.Size)
        {
            throw new InvalidOperationException("the payload is too long for one frame");
        }
        var frame = new MemoryStream(MsgHeader.Size + (int)payloadLength);
        Span<byte> header = stackalloc byte[MsgHeader.Size];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)(payloadLength + 6));
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)_sn);
        BinaryPrimitives.WriteUInt16BigEndian(header[8..], (ushort)_protoType);
        frame.Write(header);
        if (_stream is not null && _stream.TryGetBuffer(out var payload))
        {
            frame.Write(payload);
        }
        else if (_stream is not null)
        {
            frame.Write(_stream.ToArray());
        }
        return frame;
    }
}

using System.Buffers.Binary;
using System.Globalization;
using Engine.Core;
using Verinet.Tcp;

namespace network.protobuf;

/// <summary>
/// Takes whole 10-byte-header frames from the head of a raw client's receive buffer, leaving a partial frame for the
/// next read. A frame that can never fit the buffer, or whose sumLen is below the 6 bytes of dlsn and id, is dropped
/// (its sumLen + 4 bytes skipped as they arrive) with one error line, so the frames after it still line up. Call it
/// from the buffer's listener, on the thread that raised it.
/// </summary>
public sealed class MsgFrameReader
{
    private readonly IBlockBuffer<byte> _buffer;

    // Bytes of a dropped frame still to be skipped when they arrive.
    private long _skip;

    public MsgFrameReader(IBlockBuffer<byte> buffer) => _buffer = buffer ?? throw new ArgumentNullException(nameof(buffer));

    /// <summary>
    /// True with the next whole frame's header and payload, removed from the buffer; bad frames before it are dropped
    /// on the way. False when no whole frame is there yet.
    /// </summary>
    public bool TryRead(out MsgHeader header, out byte[] payload)
    {
        header = new MsgHeader();
        payload = [];
        while (SkipDropped() && _buffer.Index >= 4)
        {
            long sumLen = BinaryPrimitives.ReadUInt32BigEndian(_buffer.Buffer);
            var total = sumLen + 4;
            if (sumLen < 6 || total > _buffer.TotalCapcity)
            {
                EngineConsole.LogError(string.Format(CultureInfo.InvariantCulture,
                    sumLen < 6 ? "TCP frame dropped: sumLen {0} is shorter than its header" : "TCP frame dropped: sumLen {0} does not fit the {1}-byte buffer",
                    sumLen, _buffer.TotalCapcity));
                _skip = total;
                continue;
            }
            if (_buffer.Index < total)
            {
                return false;
            }
            header.ReadHeaderFromBuffer(_buffer.ReadFromHead(MsgHeader.Size));
            payload = _buffer.ReadFromHead((int)sumLen - 6);
            return true;
        }
        return false;
    }

    /// <summary>The connection ended: a partial frame left in the buffer is dropped with one error line.</summary>
    public void EndOfStream()
    {
        if (_buffer.Index == 0 && _skip == 0)
        {
            return;
        }
        EngineConsole.LogError(string.Format(CultureInfo.InvariantCulture,
            "TCP frame dropped: the connection ended {0} bytes into a frame", _buffer.Index));
        _buffer.ReadFromHead(_buffer.Index);
        _skip = 0;
    }

    // Skips what has arrived of a dropped frame; true when nothing is left to skip.
    private bool SkipDropped()
    {
        if (_skip == 0)
        {
            return true;
        }
        var now = (int)Math.Min(_skip, _buffer.Index);
        _buffer.ReadFromHead(now);
        _skip -= now;
        return _skip == 0;
    }
}

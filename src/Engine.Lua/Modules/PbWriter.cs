using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Engine.Lua.Modules;

/// <summary>
/// A growable byte buffer with the protobuf wire primitives, reused across encodes. A nested message or packed run
/// is written in place after a one-byte length slot, which is widened afterwards if the payload needs more.
/// </summary>
internal sealed class PbWriter
{
    // Past this a buffer is not kept for the next encode.
    private const int KeepLimit = 1 << 20;

    private byte[] _buffer = new byte[256];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public void Reset()
    {
        if (_buffer.Length > KeepLimit)
        {
            _buffer = new byte[256];
        }
        Length = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteTag(uint tag)
    {
        if (tag < 0x80 && Length < _buffer.Length)
        {
            _buffer[Length++] = (byte)tag;
            return;
        }
        WriteVarint(tag);
    }

    public void WriteVarint(ulong value)
    {
        Ensure(10);
        var buffer = _buffer;
        var at = Length;
        while (value >= 0x80)
        {
            buffer[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[at++] = (byte)value;
        Length = at;
    }

    // Negative int32 values are sign-extended to ten bytes, as for int64.
    public void WriteInt32(int value) => WriteVarint(unchecked((ulong)(long)value));

    public void WriteFixed32(uint value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(Length), value);
        Length += 4;
    }

    public void WriteFixed64(ulong value)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer.AsSpan(Length), value);
        Length += 8;
    }

    public void WriteBool(bool value)
    {
        Ensure(1);
        _buffer[Length++] = value ? (byte)1 : (byte)0;
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        WriteVarint((uint)bytes.Length);
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    /// <summary>Reserves the length slot of a length-delimited payload; give the result to <see cref="EndLength"/>.</summary>
    public int BeginLength()
    {
        Ensure(1);
        Length++;
        return Length;
    }

    /// <summary>Writes the length of the payload written since <see cref="BeginLength"/> returned <paramref name="start"/>.</summary>
    public void EndLength(int start)
    {
        var length = Length - start;
        if (length < 0x80)
        {
            _buffer[start - 1] = (byte)length;
            return;
        }
        var size = VarintSize((uint)length);
        Ensure(size - 1);
        _buffer.AsSpan(start, length).CopyTo(_buffer.AsSpan(start + size - 1));
        var at = start - 1;
        var value = (uint)length;
        while (value >= 0x80)
        {
            _buffer[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[at] = (byte)value;
        Length += size - 1;
    }

    private static int VarintSize(uint value)
    {
        var size = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            size++;
        }
        return size;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Ensure(int count)
    {
        if (_buffer.Length - Length < count)
        {
            Grow(count);
        }
    }

    private void Grow(int count)
    {
        var size = Math.Max(checked(Length + count), checked(_buffer.Length * 2));
        Array.Resize(ref _buffer, size);
    }
}

using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Engine.Lua.Modules;

/// <summary>
/// Reads protobuf wire data in place from a Lua string's bytes (which stay on the stack for the whole decode),
/// bounded by the limit of the message being read. Malformed input raises <see cref="PbFormatException"/>; tags,
/// varints and skipped fields fail on the same bytes and with the same texts as Google.Protobuf's CodedInputStream.
/// </summary>
internal unsafe struct PbReader
{
    private const string Truncated = "While parsing a protocol message, the input ended unexpectedly in the middle of a field.  " +
                                     "This could mean either that the input has been truncated or that an embedded message misreported its own length.";

    // CodedInputStream's default recursion limit, which bounds nested groups when they are skipped.
    private const int GroupLimit = 100;

    private readonly byte* _data;
    private int _position;

    public PbReader(byte* data, int length)
    {
        _data = data;
        _position = 0;
        Limit = length;
    }

    /// <summary>The end of the message being read.</summary>
    public int Limit { get; set; }

    public readonly bool IsAtLimit => _position >= Limit;

    /// <summary>The next tag, or 0 at the limit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint ReadTag()
    {
        if (_position >= Limit)
        {
            return 0;
        }
        uint tag = _data[_position];
        if (tag < 0x80)
        {
            _position++;
        }
        else
        {
            tag = (uint)ReadVarint();
        }
        return tag >> 3 != 0 ? tag : throw new PbFormatException("Protocol message contained an invalid tag (zero).");
    }

    /// <summary>A varint of up to ten bytes (bits past 64 dropped).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong ReadVarint()
    {
        if (_position < Limit && _data[_position] < 0x80)
        {
            return _data[_position++];
        }
        return ReadVarintSlow();
    }

    public uint ReadFixed32()
    {
        if (Limit - _position < 4)
        {
            throw new PbFormatException(Truncated);
        }
        var value = BinaryPrimitives.ReadUInt32LittleEndian(new ReadOnlySpan<byte>(_data + _position, 4));
        _position += 4;
        return value;
    }

    public ulong ReadFixed64()
    {
        if (Limit - _position < 8)
        {
            throw new PbFormatException(Truncated);
        }
        var value = BinaryPrimitives.ReadUInt64LittleEndian(new ReadOnlySpan<byte>(_data + _position, 8));
        _position += 8;
        return value;
    }

    /// <summary>The payload of a length-delimited field of a known type: its start and length, and the reader moves past it.</summary>
    public (int Start, int Length) ReadDelimited()
    {
        // The length as 64 bits: a prefix that would wrap to a small 32-bit one is still refused.
        ulong length = 0;
        var shift = 0;
        while (true)
        {
            if (_position >= Limit || shift > 63)
            {
                throw new PbFormatException("a length prefix is truncated or malformed");
            }
            var b = _data[_position++];
            length |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
            shift += 7;
        }
        if (length > (ulong)(Limit - _position))
        {
            throw new PbFormatException("a length-delimited field runs past the end of the message");
        }
        var start = _position;
        _position += (int)length;
        return (start, (int)length);
    }

    public readonly ReadOnlySpan<byte> Slice(int start, int length) => new(_data + start, length);

    /// <summary>Moves the reader to <paramref name="position"/> (within the current limit).</summary>
    public void Seek(int position) => _position = position;

    public readonly int Position => _position;

    /// <summary>
    /// How many elements the repeated field whose tag was just read has from here to the limit: fields with the same
    /// tag, or for a packed run the values in it (and the fields after it). Only a size hint: malformed data ends it.
    /// </summary>
    public readonly int CountElements(uint tag, bool packed, bool fixed32, bool fixed64)
    {
        var ahead = this;
        var count = 0;
        try
        {
            if (packed)
            {
                var (start, length) = ahead.ReadDelimited();
                count = fixed32 ? length / 4 : fixed64 ? length / 8 : CountVarints(start, length);
            }
            else
            {
                ahead.Skip(tag);
                count = 1;
            }
            uint next;
            while ((next = ahead.ReadTag()) != 0)
            {
                if (next == tag)
                {
                    count++;
                }
                ahead.Skip(next);
            }
        }
        catch (PbFormatException)
        {
            // The read itself reports it.
        }
        return count;
    }

    private readonly int CountVarints(int start, int length)
    {
        var count = 0;
        for (var i = start; i < start + length; i++)
        {
            if (_data[i] < 0x80)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Skips the field whose tag was just read.</summary>
    public void Skip(uint tag) => Skip(tag, 0);

    private void Skip(uint tag, int groups)
    {
        switch (tag & 7)
        {
            case 0:
                ReadVarint();
                break;
            case 1:
                Advance(8);
                break;
            case 2:
                var length = (int)(uint)ReadVarint();
                if (length < 0)
                {
                    throw new PbFormatException("CodedInputStream encountered an embedded string or message which claimed to have negative size.");
                }
                Advance(length);
                break;
            case 3:
                SkipGroup(tag, groups + 1);
                break;
            case 4:
                throw new PbFormatException(
                    "SkipLastField called on an end-group tag, indicating that the corresponding start-group was missing");
            case 5:
                Advance(4);
                break;
            default:
                // Wire types 6 and 7 carry nothing to skip (CodedInputStream passes over them too).
                break;
        }
    }

    private void SkipGroup(uint startTag, int groups)
    {
        if (groups >= GroupLimit)
        {
            throw new PbFormatException("Protocol message had too many levels of nesting.  May be malicious.  " +
                                        "Use CodedInputStream.SetRecursionLimit() to increase the depth limit.");
        }
        uint tag;
        while (true)
        {
            tag = ReadTag();
            if (tag == 0)
            {
                throw new PbFormatException(Truncated);
            }
            if ((tag & 7) == 4)
            {
                break;
            }
            Skip(tag, groups);
        }
        if (startTag >> 3 != tag >> 3)
        {
            throw new PbFormatException($"Mismatched end-group tag. Started with field {startTag >> 3}; ended with field {tag >> 3}");
        }
    }

    private void Advance(int count)
    {
        if (Limit - _position < count)
        {
            throw new PbFormatException(Truncated);
        }
        _position += count;
    }

    private ulong ReadVarintSlow()
    {
        ulong value = 0;
        for (var shift = 0; shift < 70; shift += 7)
        {
            if (_position >= Limit)
            {
                throw new PbFormatException(Truncated);
            }
            var b = _data[_position++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }
        throw new PbFormatException("CodedInputStream encountered a malformed varint.");
    }
}

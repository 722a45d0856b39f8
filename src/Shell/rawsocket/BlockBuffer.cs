using System.Buffers.Binary;
using System.Globalization;

namespace Verinet.Tcp;

/// <summary>
/// A fixed-capacity buffer, allocated once, whose <see cref="Index"/> elements always occupy positions 0 to
/// Index - 1: reading from the head moves the rest to the front with one copy. It never grows. A failed call changes
/// nothing. Not synchronised: one thread at a time.
/// </summary>
public class BlockBuffer<T> : IBlockBuffer<T>
{
    private T[]? _buffer;

    /// <summary>Fails with "capcity&lt;=0" for a capacity of 0 or less.</summary>
    public BlockBuffer(int capcity)
    {
        if (capcity <= 0)
        {
            throw new ArgumentException("capcity<=0");
        }
        TotalCapcity = capcity;
        _buffer = new T[capcity];
    }

    /// <summary>The array; reads and writes may go straight into it, followed by <see cref="IncreaseIndex"/>. Empty once disposed.</summary>
    public T[] Buffer => _buffer ?? throw new ObjectDisposedException(nameof(BlockBuffer<T>));

    public int TotalCapcity { get; }

    /// <summary>The number of elements held, and the position of the next write.</summary>
    public int Index { get; private set; }

    /// <summary>The first <paramref name="count"/> elements, removed: the rest moves to the front. 0 or less: an empty array.</summary>
    public T[] ReadFromHead(int count)
    {
        var head = TryReadFromHead(count);
        if (count > 0)
        {
            var buffer = Buffer;
            Array.Copy(buffer, count, buffer, 0, Index - count);
            Index -= count;
        }
        return head;
    }

    /// <summary>A copy of the first <paramref name="count"/> elements; the buffer is unchanged. 0 or less: an empty array.</summary>
    public T[] TryReadFromHead(int count)
    {
        if (count <= 0)
        {
            return [];
        }
        ThrowIfMoreThanHeld(count, withIndex: true);
        return Copy(count);
    }

    /// <summary>A copy of the first <paramref name="count"/> elements; the buffer is unchanged. Fails for 0 or less.</summary>
    public T[] TryRedaFromHeadNoChange(int count)
    {
        if (count <= 0)
        {
            throw new ArgumentException("count<=0");
        }
        ThrowIfMoreThanHeld(count, withIndex: false);
        return Copy(count);
    }

    /// <summary>Appends data[sourceIndex .. sourceIndex + sourceLength - 1]; checks the data, the range and the room, in that order.</summary>
    public void WriteAtEnd(T[] data, int sourceIndex, int sourceLength)
    {
        if (data is null || data.Length == 0)
        {
            throw new ArgumentException("data null or empty");
        }
        if (sourceIndex < 0 || sourceIndex >= data.Length)
        {
            throw new ArgumentException("sourceIndex error");
        }
        if (sourceLength < 0 || sourceLength > data.Length - sourceIndex)
        {
            throw new ArgumentException("sourceLength error");
        }
        var buffer = Buffer;
        if (sourceLength > TotalCapcity - Index)
        {
            throw new InvalidOperationException("buffer full, make a larger buffer");
        }
        Array.Copy(data, sourceIndex, buffer, Index, sourceLength);
        Index += sourceLength;
    }

    public void WriteAtEnd(T[] data)
    {
        if (data is null || data.Length == 0)
        {
            throw new ArgumentException("data null or empty");
        }
        WriteAtEnd(data, 0, data.Length);
    }

    /// <summary>The free room, <see cref="TotalCapcity"/> - <see cref="Index"/>.</summary>
    public int GetCurrentCapcity()
    {
        var remain = TotalCapcity - Index;
        if (remain < 0)
        {
            throw new InvalidOperationException("remain<0");
        }
        return remain;
    }

    /// <summary>Counts elements written into <see cref="Buffer"/> directly; past the capacity it fails and changes nothing.</summary>
    public void IncreaseIndex(int length)
    {
        if ((long)Index + length > TotalCapcity)
        {
            throw new InvalidOperationException("buffer full, make a larger buffer");
        }
        DecreaseIndex(-length);
    }

    /// <summary>Forgets the last <paramref name="length"/> elements; below 0 it fails with "Index &lt; 0" and changes nothing.</summary>
    public void DecreaseIndex(int length)
    {
        var index = (long)Index - length;
        if (index < 0)
        {
            throw new InvalidOperationException("Index < 0");
        }
        if (index > TotalCapcity)
        {
            throw new InvalidOperationException("buffer full, make a larger buffer");
        }
        Index = (int)index;
    }

    /// <summary>Drops the array; the buffer is unusable afterwards.</summary>
    public void Dispose()
    {
        _buffer = null;
        Index = 0;
        GC.SuppressFinalize(this);
    }

    /// <summary>bytes[0..3] as an unsigned big-endian number.</summary>
    public static uint Read4Byte(byte[] bytes) => BinaryPrimitives.ReadUInt32BigEndian(bytes);

    /// <summary>bytes[0..1] as an unsigned big-endian number, 0 to 65535.</summary>
    public static int Read2Byte(byte[] bytes) => BinaryPrimitives.ReadUInt16BigEndian(bytes);

    /// <summary>A stream over bytes[0 .. length - 1], without a copy.</summary>
    public static MemoryStream Read2Stream(byte[] bytes, int length) => new(bytes, 0, length);

    private void ThrowIfMoreThanHeld(int count, bool withIndex)
    {
        _ = Buffer;
        if (count > Index)
        {
            throw new InvalidOperationException(withIndex
                ? string.Format(CultureInfo.InvariantCulture, "have no so many data. the index is :{0} the count is {1}", Index, count)
                : "have no so many data");
        }
    }

    private T[] Copy(int count)
    {
        var head = new T[count];
        Array.Copy(Buffer, head, count);
        return head;
    }
}

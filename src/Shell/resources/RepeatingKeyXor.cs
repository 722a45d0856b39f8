using System.Numerics;
using System.Runtime.InteropServices;

namespace Game.Encryption;

/// <summary>
/// destination[i] = source[i] XOR key[i mod key length], a vector at a time. The key is laid out into a block
/// whose length is a multiple of both the key length and the vector width, so each vector of the data meets
/// the same key bytes the byte-by-byte definition gives it.
/// </summary>
internal static class RepeatingKeyXor
{
    // Keeps the key block on the stack for the keys the layers use (16 and 128 bytes).
    private const int MaxStackBlock = 1024;

    /// <summary>
    /// Writes source XOR the repeating key into destination (same length). Source and destination may be the
    /// same memory, but must not partly overlap.
    /// </summary>
    public static void Apply(ReadOnlySpan<byte> source, Span<byte> destination, ReadOnlySpan<byte> key)
    {
        if (key.IsEmpty)
        {
            throw new ArgumentException("The key must not be empty.", nameof(key));
        }
        if (destination.Length != source.Length)
        {
            throw new ArgumentException("Source and destination differ in length.", nameof(destination));
        }

        var width = Vector<byte>.Count;
        var blockLength = LeastCommonMultiple(key.Length, width);
        var done = 0;
        if (Vector.IsHardwareAccelerated && source.Length >= blockLength)
        {
            Span<byte> block = blockLength <= MaxStackBlock ? stackalloc byte[blockLength] : new byte[blockLength];
            for (var i = 0; i < blockLength; i++)
            {
                block[i] = key[i % key.Length];
            }
            done = ApplyBlocks(source, destination, block, width);
        }

        // The rest (short data, the tail after the last whole block, or no vector hardware) byte by byte.
        for (var i = done; i < source.Length; i++)
        {
            destination[i] = (byte)(source[i] ^ key[i % key.Length]);
        }
    }

    private static int ApplyBlocks(ReadOnlySpan<byte> source, Span<byte> destination, ReadOnlySpan<byte> block,
        int width)
    {
        ref var src = ref MemoryMarshal.GetReference(source);
        ref var dst = ref MemoryMarshal.GetReference(destination);
        ref var keyBlock = ref MemoryMarshal.GetReference(block);
        var blockLength = block.Length;
        var end = source.Length - source.Length % blockLength;

        if (blockLength == width)
        {
            // The common case (16-byte key, 16- or 32-byte vectors): one key vector, four data vectors a turn.
            var k = Vector.LoadUnsafe(ref keyBlock);
            var i = 0;
            var unrolledEnd = end - 4 * width;
            for (; i <= unrolledEnd; i += 4 * width)
            {
                var offset = (nuint)i;
                (Vector.LoadUnsafe(ref src, offset) ^ k).StoreUnsafe(ref dst, offset);
                (Vector.LoadUnsafe(ref src, offset + (nuint)width) ^ k).StoreUnsafe(ref dst, offset + (nuint)width);
                (Vector.LoadUnsafe(ref src, offset + (nuint)(2 * width)) ^ k).StoreUnsafe(ref dst, offset + (nuint)(2 * width));
                (Vector.LoadUnsafe(ref src, offset + (nuint)(3 * width)) ^ k).StoreUnsafe(ref dst, offset + (nuint)(3 * width));
            }
            for (; i < end; i += width)
            {
                (Vector.LoadUnsafe(ref src, (nuint)i) ^ k).StoreUnsafe(ref dst, (nuint)i);
            }
            return end;
        }

        for (var start = 0; start < end; start += blockLength)
        {
            for (var j = 0; j < blockLength; j += width)
            {
                var offset = (nuint)(start + j);
                (Vector.LoadUnsafe(ref src, offset) ^ Vector.LoadUnsafe(ref keyBlock, (nuint)j)).StoreUnsafe(ref dst, offset);
            }
        }
        return end;
    }

    private static int LeastCommonMultiple(int a, int b)
    {
        var x = a;
        var y = b;
        while (y != 0)
        {
            (x, y) = (y, x % y);
        }
        return a / x * b;
    }
}

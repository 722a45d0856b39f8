namespace Engine.Net;

/// <summary>
/// Gathers one received message in fixed chunks and copies it once into an array of its exact length, so a large
/// message costs at most about twice its size while it is assembled (no doubling buffer). Receiving task only.
/// </summary>
internal sealed class MessageAssembler
{
    private const int ChunkBytes = 64 * 1024;

    private readonly List<byte[]> _chunks = new() { new byte[ChunkBytes] };
    private int _filled;

    /// <summary>The bytes gathered so far.</summary>
    public long Length { get; private set; }

    /// <summary>Room for the next read: the free end of the current chunk, or a new chunk.</summary>
    public Memory<byte> NextChunk()
    {
        if (_filled == ChunkBytes)
        {
            _chunks.Add(new byte[ChunkBytes]);
            _filled = 0;
        }
        return _chunks[^1].AsMemory(_filled);
    }

    public void Advance(int count)
    {
        _filled += count;
        Length += count;
    }

    /// <summary>The message as one array; the assembler starts afresh (keeping its first chunk).</summary>
    public byte[] Take()
    {
        var bytes = GC.AllocateUninitializedArray<byte>(checked((int)Length));
        var offset = 0;
        for (var i = 0; i < _chunks.Count; i++)
        {
            var part = i == _chunks.Count - 1 ? _filled : ChunkBytes;
            _chunks[i].AsSpan(0, part).CopyTo(bytes.AsSpan(offset));
            offset += part;
        }
        _chunks.RemoveRange(1, _chunks.Count - 1);
        _filled = 0;
        Length = 0;
        return bytes;
    }
}

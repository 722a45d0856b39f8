using System.Buffers;
using BenchmarkDotNet.Attributes;
using Engine.Net;

namespace Benchmarks.Network;

/// <summary>
/// Gathering one 64 MiB received message from 16 KiB reads: the socket's chunked assembler (one exact copy at the
/// end) against a doubling buffer and a copy out of it. The Allocated column is the figure: the target is about twice
/// the message or less.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class MessageAssemblyBenchmarks
{
    private const int MessageBytes = 64 * 1024 * 1024;
    private const int ReadBytes = 16 * 1024;

    private readonly byte[] _read = new byte[ReadBytes];

    [Benchmark(Baseline = true)]
    public int DoublingBuffer()
    {
        var buffer = new ArrayBufferWriter<byte>(ReadBytes);
        for (var done = 0; done < MessageBytes; done += ReadBytes)
        {
            _read.CopyTo(buffer.GetMemory(ReadBytes));
            buffer.Advance(ReadBytes);
        }
        return buffer.WrittenSpan.ToArray().Length;
    }

    [Benchmark]
    public int ChunkedAssembler()
    {
        var message = new MessageAssembler();
        for (var done = 0; done < MessageBytes;)
        {
            var room = message.NextChunk();
            var count = Math.Min(room.Length, ReadBytes);
            _read.AsSpan(0, count).CopyTo(room.Span);
            message.Advance(count);
            done += count;
        }
        return message.Take().Length;
    }
}

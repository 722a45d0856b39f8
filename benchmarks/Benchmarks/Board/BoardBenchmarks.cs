using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Benchmarks.Board;

/// <summary>
/// The tile board headless. <see cref="AnimatingFrame"/>: one whole frame while all 42 tiles are tweening (the spin
/// slowed down a millionfold, so the frames measured stay inside its drop); the target is at most 0.5 ms and no
/// allocation. <see cref="HundredSpins"/>: 100 spins of three clear steps played to their end at 60 frames a
/// second; the managed heap after them is printed against the heap after the first ten, which must stay flat.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private BoardBench _slow = null!;

    [GlobalSetup(Target = nameof(AnimatingFrame))]
    public void SetupAnimating()
    {
        _slow = new BoardBench(multiFactor: 1e6f);
        _slow.Show.StartPlay(BoardBench.Spin(3, 0));
        // Past the stagger: every column falls from here on.
        _slow.Host.StepFrames(40);
    }

    [GlobalCleanup(Target = nameof(AnimatingFrame))]
    public void CleanupAnimating() => _slow.Dispose();

    [Benchmark]
    public void AnimatingFrame() => _slow.Host.Step();

    [Benchmark(OperationsPerInvoke = 100)]
    public long HundredSpins()
    {
        using var board = new BoardBench();
        long afterTen = 0;
        for (var spin = 0; spin < 100; spin++)
        {
            board.Play(BoardBench.Spin(3, spin));
            if (spin == 9)
            {
                afterTen = GC.GetTotalMemory(forceFullCollection: true);
            }
        }
        var afterHundred = GC.GetTotalMemory(forceFullCollection: true);
        System.Console.WriteLine($"// board heap: {afterTen} bytes after 10 spins, {afterHundred} after 100 ({board.Ended} ended)");
        return afterHundred - afterTen;
    }
}

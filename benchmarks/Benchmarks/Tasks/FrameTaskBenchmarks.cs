using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Tasks;

namespace Benchmarks.Tasks;

/// <summary>
/// What pending waits cost each frame: a headless frame on the manual clock, and the update timing alone, with
/// none or 1,000 Delay waits that never end. The difference between the two rows of a method is the per-frame
/// cost of the waits.
/// </summary>
[MemoryDiagnoser]
public class FrameTaskBenchmarks
{
    private ManualClock _clock = new();
    private EngineHost? _host;

    [Params(0, 1000)]
    public int PendingDelays { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineStatics.ResetAll();
        _clock = new ManualClock();
        _host = new EngineHost(_clock);
        for (var i = 0; i < PendingDelays; i++)
        {
            // Far enough away that no run reaches it, so every frame checks all of them.
            _ = FrameTask.Delay(1e9 + i);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void RunFrame()
    {
        _clock.Advance(1d / 60d);
        _host!.RunFrame();
    }

    [Benchmark]
    public void UpdateTiming() => FrameScheduler.RunUpdateTiming();
}

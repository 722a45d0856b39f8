using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Tweening;

namespace Benchmarks.Tweening;

/// <summary>
/// One frame of the tween runner with 1,000, 10,000 or 100,000 live float tweens (endless yoyo loops, so none ends during the
/// run). <see cref="AdvanceRunner"/> is the runner alone; <see cref="RunFrame"/> is a whole headless frame with
/// the runner in it, so the difference is the rest of the loop.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const float FrameSeconds = 1f / 60f;

    private float[] _values = [];
    private ManualClock _clock = null!;
    private EngineHost _host = null!;
    private TweenRunner _runner = null!;

    [Params(1_000, 10_000, 100_000)]
    public int TweenCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _values = new float[TweenCount];
        EngineStatics.ResetAll();
        TweenRunner.Reset();
        _clock = new ManualClock();
        _host = new EngineHost(_clock);
        _runner = TweenRunner.Install(_host);
        for (var i = 0; i < TweenCount; i++)
        {
            var index = i;
            Tweens.To(() => _values[index], v => _values[index] = v, 100f + i, 1f + i % 7)
                .SetEase(Ease.InOutQuad)
                .SetLoops(-1, LoopType.Yoyo);
        }
        // The first advance reads the start values; measure steady frames only.
        _runner.Advance(FrameSeconds, FrameSeconds);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        TweenRunner.Reset();
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void AdvanceRunner() => _runner.Advance(FrameSeconds, FrameSeconds);

    [Benchmark]
    public void RunFrame()
    {
        _clock.Advance(FrameSeconds);
        _host.RunFrame();
    }
}

using BenchmarkDotNet.Attributes;
using ChainActionNS;
using Engine.Core;

namespace Benchmarks.Chain;

/// <summary>
/// A chain of 1,000 immediate steps built and run (one op is the whole chain; divide by 1,000 for a step), and
/// what a chain waiting on a delay costs each headless frame: compare the rows with and without it.
/// </summary>
[MemoryDiagnoser]
public class ChainBenchmarks
{
    private const int Steps = 1000;
    private static readonly Action Nothing = static () => { };
    private ManualClock _clock = new();
    private EngineHost? _host;
    private ChainAction? _waiting;

    [Params(false, true)]
    public bool WaitingOnADelay { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineStatics.ResetAll();
        ChainStatics.ResetForTests();
        _clock = new ManualClock();
        _host = new EngineHost(_clock);
        if (WaitingOnADelay)
        {
            // Far enough away that no run reaches it.
            _waiting = new ChainAction().DelaySec(1e9f);
            _waiting.Execute();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _waiting?.Cancel();
        _host?.Dispose();
    }

    [Benchmark]
    public bool ImmediateChainOf1000()
    {
        var chain = new ChainAction();
        for (var i = 0; i < Steps; i++)
        {
            chain.Do(Nothing);
        }
        return chain.Execute().IsCompletedSuccessfully;
    }

    [Benchmark]
    public void RunFrame()
    {
        _clock.Advance(1d / 60d);
        _host!.RunFrame();
    }
}

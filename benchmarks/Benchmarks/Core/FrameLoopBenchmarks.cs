/*
 * Measures how the cost of a host frame grows with the number of live behaviours. Setup fills the
 * scene once, and each measured call then steps that same scene by one frame.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Testing;

namespace Benchmarks.Core;

/// <summary>One frame of the loop with 1,000, 10,000 or 100,000 live behaviours that each have an Update.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private TestHost _host = null!;

    [Params(1_000, 10_000, 100_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        EngineConsole.Reset();
        for (var i = 0; i < Behaviours; i++)
        {
            new SceneObject("b" + i).AddComponent<Counter>();
        }
        // Runs one frame before measuring, so first-frame work stays out of the results.
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame() => _host.Step();

    public sealed class Counter : Behaviour
    {
        public int Count { get; private set; }

        /// <summary>
        /// Kept to one increment, so the loop's own cost dominates.
        /// </summary>
        protected override void Update() => Count++;
    }
}

/*
 * Measures sending a notice by name through the static NoticeManager, whose handlers Setup
 * registers and Cleanup clears. Both handler kinds add to _sum, which the benchmarks return.
 */
using BenchmarkDotNet.Attributes;

namespace Benchmarks.Chain;

/// <summary>One typed send to 100 matching handlers, and to 100 handlers of another signature.</summary>
[MemoryDiagnoser]
public class NoticeManagerBenchmarks
{
    private const int Subscribers = 100;
    private int _sum;

    [GlobalSetup]
    public void Setup()
    {
        // Leftover handlers would otherwise be called too, and the count would exceed 100.
        NoticeManager.ClearAll();
        for (var i = 0; i < Subscribers; i++)
        {
            NoticeManager.RegisterNotice<int>("typed", v => _sum += v, this);
            NoticeManager.RegisterNotice("plain", () => _sum++, this);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => NoticeManager.ClearAll();

    [Benchmark]
    public int SendTo100()
    {
        // Each send adds 100 to _sum, which is not reset between calls.
        NoticeManager.SendNotice("typed", 1);
        return _sum;
    }

    [Benchmark]
    public int SendTo100WithoutValues()
    {
        NoticeManager.SendNotice("plain");
        return _sum;
    }
}

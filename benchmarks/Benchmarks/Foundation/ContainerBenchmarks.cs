using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Benchmarks.Foundation;

/// <summary>
/// 100,000 operations through the foundation's queues, side by side with the base library's: half pushes of shuffled
/// numbers, then half pops. Each run starts from a new queue at its default capacity, so growth is included.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class ContainerBenchmarks
{
    private const int Operations = 100_000;
    private int[] _values = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(24);
        _values = Enumerable.Range(0, Operations / 2).Select(_ => random.Next()).ToArray();
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("priority")]
    public int BaseLibraryPriorityQueue()
    {
        // A min-heap on the negated value gives the same greatest-first order.
        var q = new System.Collections.Generic.PriorityQueue<int, int>();
        foreach (var v in _values)
        {
            q.Enqueue(v, -v);
        }
        var sum = 0;
        while (q.Count > 0)
        {
            sum ^= q.Dequeue();
        }
        return sum;
    }

    [Benchmark]
    [BenchmarkCategory("priority")]
    public int ShellPriorityQueue()
    {
        var q = new PriorityQueue<int>();
        foreach (var v in _values)
        {
            q.Push(v);
        }
        var sum = 0;
        while (q.Count > 0)
        {
            sum ^= q.Pop();
        }
        return sum;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("ring")]
    public int BaseLibraryQueue()
    {
        var q = new Queue<int>();
        foreach (var v in _values)
        {
            q.Enqueue(v);
        }
        var sum = 0;
        while (q.Count > 0)
        {
            sum ^= q.Dequeue();
        }
        return sum;
    }

    [Benchmark]
    [BenchmarkCategory("ring")]
    public int ShellCircularQueue()
    {
        var q = new CircularQueue<int>();
        foreach (var v in _values)
        {
            q.PushBack(v);
        }
        var sum = 0;
        while (q.Count > 0)
        {
            sum ^= q.PopFront();
        }
        return sum;
    }
}

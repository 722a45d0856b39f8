/*
 * Exercises a queue that pops the greatest element first and keeps its elements in an array that
 * grows. Fixed values, a random run against a plain list, and small capacities check order and
 * growth. The last test uses weak references to check that popped objects are released.
 */
namespace Shell.Tests.foundation;

public sealed class PriorityQueueTests
{
    [Fact]
    public void PopsGreatestFirstAndThrowsWhenEmpty()
    {
        var q = new PriorityQueue<int>();
        foreach (var v in new[] { 3, 9, 1, 9, 5 })
        {
            q.Push(v);
        }

        Assert.Equal(9, q.Top());
        // The pops run one by one as the assertion walks the sequence; the equal nines both come
        // out.
        Assert.Equal([9, 9, 5, 3, 1], Enumerable.Range(0, 5).Select(_ => q.Pop()));
        Assert.Equal("优先队列为空", Assert.Throws<InvalidOperationException>(() => q.Pop()).Message);
        Assert.Equal("优先队列为空", Assert.Throws<InvalidOperationException>(() => q.Top()).Message);
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void AgreesWithASortOnRandomInput()
    {
        // The fixed seed makes a failing run repeatable, and the start capacity of 3 forces growth
        // along the way.
        var random = new Random(24);
        var q = new PriorityQueue<int>(3);
        var model = new List<int>();
        for (var round = 0; round < 2000; round++)
        {
            // An empty model forces a push, since Pop would throw. Otherwise two rounds in three
            // push, so the queue tends to grow.
            if (model.Count == 0 || random.Next(3) > 0)
            {
                var v = random.Next(100);
                q.Push(v);
                model.Add(v);
            }
            else
            {
                var max = model.Max();
                Assert.Equal(max, q.Pop());
                // Removes one occurrence only; equal ints are interchangeable, so it need not be
                // the one the queue popped.
                model.Remove(max);
            }
            Assert.Equal(model.Count, q.Count);
        }
    }

    [Theory]
    [InlineData(0)] // a zero capacity still grows
    [InlineData(-3)]
    [InlineData(1)]
    public void ASmallCapacityStillGrows(int capacity)
    {
        var q = new PriorityQueue<int>(capacity);
        for (var i = 0; i < 5; i++)
        {
            q.Push(i);
        }
        Assert.Equal(5, q.Count);
        Assert.Equal(4, q.Pop());
    }

    [Fact]
    public void TheSeventeenthPushDoublesTheDefaultArray()
    {
        var q = new PriorityQueue<int>();
        for (var i = 0; i < 16; i++)
        {
            q.Push(i);
        }
        Assert.Equal(16, q.Capacity);
        q.Push(16);
        Assert.Equal(32, q.Capacity);
    }

    [Fact]
    public void PoppedElementsAreNotKeptAlive()
    {
        var q = new PriorityQueue<Boxed>();
        // Filling and popping happen in separate methods so that no local of this one still refers
        // to an element when the collector runs.
        var weak = Fill(q);
        // Each pop moves the last element to the top; the slot it came from must not keep a second reference.
        PopAll(q);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.All(weak, w => Assert.False(w.IsAlive));
    }

    private static void PopAll(PriorityQueue<Boxed> q)
    {
        var values = new List<int>();
        while (q.Count > 0)
        {
            // Keeps the number and not the object, which would otherwise stay reachable through
            // the list.
            values.Add(q.Pop().Value);
        }
        Assert.Equal([3, 2, 1], values);
    }

    private static WeakReference[] Fill(PriorityQueue<Boxed> q)
    {
        var items = new[] { new Boxed(3), new Boxed(2), new Boxed(1) };
        foreach (var item in items)
        {
            q.Push(item);
        }
        // ToArray creates the weak references now; a lazy sequence would hold the items array and
        // keep every element alive.
        return items.Select(i => new WeakReference(i)).ToArray();
    }

    private sealed record Boxed(int Value) : IComparable<Boxed>
    {
        /// <summary>
        /// A null counts as int.MinValue, so it sorts below any element with a greater value.
        /// </summary>
        public int CompareTo(Boxed? other) => Value.CompareTo(other?.Value ?? int.MinValue);
    }
}

/*
 * Tests a double-ended ring buffer that grows when full, comparing its contents, read from front
 * to back, with literal values or with a LinkedList given the same operations. It also covers the
 * exceptions for empty rings and bad indexes, and the release of references.
 */
namespace Shell.Tests.foundation;

public sealed class CircularQueueTests
{
    /// <summary>
    /// Reads through At, where index 0 is the front, so the result shows logical order wherever the
    /// head lies in the ring.
    /// </summary>
    private static int[] Items<T>(CircularQueue<T> q, Func<T, int> value) =>
        Enumerable.Range(0, q.Count).Select(i => value(q.At(i))).ToArray();

    [Fact]
    public void AFullRingDoublesAndKeepsTheOrder()
    {
        var q = new CircularQueue<int>(2);
        q.PushBack(1);
        q.PushBack(2);
        Assert.Equal(1, q.Front);
        // The ring of capacity 2 is full here, so this push must grow it and still put 0 ahead of
        // 1 and 2.
        q.PushFront(0);

        Assert.Equal([0, 1, 2], Items(q, x => x));
        Assert.Equal(2, q.At(2));
        Assert.Equal(3, q.Count);
    }

    [Fact]
    public void ItWrapsBothWaysAndGrowsFromAnyPosition()
    {
        var q = new CircularQueue<int>(4);
        var model = new LinkedList<int>();
        // Moves the head around the ring before and after each growth.
        for (var i = 0; i < 200; i++)
        {
            // Each round of five steps adds three items, removes one, and swaps the last one, a
            // net gain of two. After 200 steps 80 items remain, so the initial capacity of 4 is
            // outgrown repeatedly.
            switch (i % 5)
            {
                case 0 or 1:
                    q.PushBack(i);
                    model.AddLast(i);
                    break;
                case 2:
                    q.PushFront(i);
                    model.AddFirst(i);
                    break;
                case 3:
                    Assert.Equal(model.First!.Value, q.PopFront());
                    model.RemoveFirst();
                    break;
                default:
                    Assert.Equal(model.Last!.Value, q.PopBack());
                    model.RemoveLast();
                    q.PushBack(-i);
                    model.AddLast(-i);
                    break;
            }
            Assert.Equal(model, Items(q, x => x));
        }
    }

    [Fact]
    public void EmptyRingsAndBadIndexesThrowWithoutChangingAnything()
    {
        var q = new CircularQueue<string>(1);
        Assert.Equal("队列为空", Assert.Throws<InvalidOperationException>(() => q.Front).Message);
        Assert.Equal("队列为空", Assert.Throws<InvalidOperationException>(() => q.PopFront()).Message);
        Assert.Equal("队列为空", Assert.Throws<InvalidOperationException>(() => q.PopBack()).Message);

        q.PushFront("only");
        // With one item only index 0 is valid, so both 1 and -1 must be refused.
        Assert.Equal("访问超界", Assert.Throws<IndexOutOfRangeException>(() => q.At(1)).Message);
        Assert.Equal("访问超界", Assert.Throws<IndexOutOfRangeException>(() => q.At(-1)).Message);
        Assert.Equal("only", q.PopBack());
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void PoppedAndClearedSlotsKeepNoReference()
    {
        var q = new CircularQueue<object>(4);
        // The objects are created in a separate method so that no local variable here keeps them
        // alive during the collection.
        var weak = Fill(q);
        q.PopFront();
        q.PopBack();
        q.Clear();
        Assert.Equal(0, q.Count);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.All(weak, w => Assert.False(w.IsAlive));
        // Shows that the ring works after Clear. Using q here also keeps the ring itself alive
        // through the collection, so the dead references prove that its slots were emptied.
        q.PushBack("again");
        Assert.Equal("again", q.Front);
    }

    private static WeakReference[] Fill(CircularQueue<object> q)
    {
        // Six items exceed the capacity of 4, so the ring grows while being filled. One item then
        // leaves by each end and Clear drops the other four.
        var items = Enumerable.Range(0, 6).Select(_ => new object()).ToArray();
        foreach (var item in items)
        {
            q.PushBack(item);
        }
        return items.Select(i => new WeakReference(i)).ToArray();
    }
}

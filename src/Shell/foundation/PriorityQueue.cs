/// <summary>
/// A max-heap by the elements' own comparison: <see cref="Top"/> is a greatest element. Index 0 is the top and its
/// only child is index 1; every index k from 1 has the children 2k and 2k + 1. Ties keep no order. Not synchronised.
/// </summary>
public class PriorityQueue<T> where T : IComparable<T>
{
    private T[] heap;

    /// <summary>An empty queue of capacity 16.</summary>
    public PriorityQueue() : this(16)
    {
    }

    /// <summary>An empty queue of the given capacity, at least 1 (a zero capacity could never double).</summary>
    public PriorityQueue(int capacity) => heap = new T[Math.Max(capacity, 1)];

    public int Count { get; private set; }

    /// <summary>The length of the heap array (doubles when a push finds it full).</summary>
    internal int Capacity => heap.Length;

    public void Push(T v)
    {
        if (Count >= heap.Length)
        {
            Array.Resize(ref heap, Count * 2);
        }
        heap[Count] = v;
        SiftUp(Count++);
    }

    /// <summary>A greatest element; throws "优先队列为空" when empty.</summary>
    public T Top()
    {
        if (Count == 0)
        {
            throw new InvalidOperationException("优先队列为空");
        }
        return heap[0];
    }

    /// <summary>Removes and returns a greatest element; throws "优先队列为空" when empty.</summary>
    public T Pop()
    {
        var top = Top();
        Count--;
        heap[0] = heap[Count];
        // The moved slot keeps no reference to what the queue gave out.
        heap[Count] = default!;
        if (Count > 0)
        {
            SiftDown(0);
        }
        return top;
    }

    /// <summary>Moves the element at <paramref name="n"/> up while it is greater than its parent (ties stop).</summary>
    public void SiftUp(int n)
    {
        var e = heap[n];
        while (n > 0)
        {
            var p = n / 2;
            if (e.CompareTo(heap[p]) <= 0)
            {
                break;
            }
            heap[n] = heap[p];
            n = p;
        }
        heap[n] = e;
    }

    /// <summary>
    /// Moves the element at <paramref name="n"/> down while a child is greater, taking the greater child. The top's
    /// only child is index 1; n strictly grows, so even an inconsistent comparison ends.
    /// </summary>
    public void SiftDown(int n)
    {
        var e = heap[n];
        while (true)
        {
            var c = n == 0 ? 1 : 2 * n;
            if (c >= Count)
            {
                break;
            }
            if (n > 0 && c + 1 < Count && heap[c + 1].CompareTo(heap[c]) > 0)
            {
                c++;
            }
            if (e.CompareTo(heap[c]) >= 0)
            {
                break;
            }
            heap[n] = heap[c];
            n = c;
        }
        heap[n] = e;
    }
}

/// <summary>
/// A double-ended ring buffer that doubles when a push fills it; pushes and pops at both ends in constant time.
/// Popped slots are cleared, so the ring keeps no reference to what it gave out. Not synchronised.
/// </summary>
public class CircularQueue<T>
{
    private T[] _elements;
    private int _head;
    private int _tail;
    private int _len;

    /// <summary>A ring of <paramref name="len"/> slots (at least 1), empty.</summary>
    public CircularQueue(int len = 32)
    {
        _len = Math.Max(len, 1);
        _elements = new T[_len];
    }

    public int Count => _tail >= _head ? _tail - _head : _tail - _head + _len;

    /// <summary>The element <paramref name="i"/> places behind the front; outside 0 to Count - 1 throws "访问超界".</summary>
    public T At(int i)
    {
        if (i < 0 || i >= Count)
        {
            throw new IndexOutOfRangeException("访问超界");
        }
        var at = _head + i;
        return _elements[at >= _len ? at - _len : at];
    }

    public void PushFront(T t)
    {
        _head = _head == 0 ? _len - 1 : _head - 1;
        _elements[_head] = t;
        CheckAndDoubleArray();
    }

    public void PushBack(T t)
    {
        _elements[_tail] = t;
        _tail = _tail + 1 == _len ? 0 : _tail + 1;
        CheckAndDoubleArray();
    }

    /// <summary>Takes the front element; throws "队列为空" when empty.</summary>
    public T PopFront()
    {
        ThrowIfEmpty();
        var t = _elements[_head];
        _elements[_head] = default!;
        _head = _head + 1 == _len ? 0 : _head + 1;
        return t;
    }

    /// <summary>Takes the back element; throws "队列为空" when empty.</summary>
    public T PopBack()
    {
        ThrowIfEmpty();
        _tail = _tail == 0 ? _len - 1 : _tail - 1;
        var t = _elements[_tail];
        _elements[_tail] = default!;
        return t;
    }

    /// <summary>The front element; throws "队列为空" when empty.</summary>
    public T Front
    {
        get
        {
            ThrowIfEmpty();
            return _elements[_head];
        }
    }

    /// <summary>Doubles the ring when a push has just made it full, keeping the order with the front at 0.</summary>
    public void CheckAndDoubleArray()
    {
        if (_head != _tail)
        {
            return;
        }
        var grown = new T[_len * 2];
        Array.Copy(_elements, _head, grown, 0, _len - _head);
        Array.Copy(_elements, 0, grown, _len - _head, _tail);
        _head = 0;
        _tail = _len;
        _len *= 2;
        _elements = grown;
    }

    /// <summary>Empties the ring; the capacity stays.</summary>
    public void Clear()
    {
        Array.Clear(_elements, _head, _len - _head);
        Array.Clear(_elements, 0, _tail);
        _head = _tail = 0;
    }

    private void ThrowIfEmpty()
    {
        if (_head == _tail)
        {
            throw new InvalidOperationException("队列为空");
        }
    }
}

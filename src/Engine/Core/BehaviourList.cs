namespace Engine.Core;

/// <summary>
/// The behaviours that receive per-frame calls, in the order they were enabled. Removal leaves a hole so that
/// a loop over the list can go on while callbacks enable and disable behaviours; holes are squeezed out
/// between loops.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> _items = new();
    private int _holes;
    private int _iterating;

    public int Count => _items.Count - _holes;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.UpdateSlot >= 0)
        {
            return;
        }
        behaviour.UpdateSlot = _items.Count;
        _items.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        var slot = behaviour.UpdateSlot;
        if (slot < 0)
        {
            return;
        }
        _items[slot] = null;
        behaviour.UpdateSlot = -1;
        _holes++;
    }

    /// <summary>Calls the action for each behaviour present when the loop began and still present when reached.</summary>
    public void ForEach(Action<Behaviour> action)
    {
        _iterating++;
        try
        {
            var end = _items.Count;
            for (var i = 0; i < end; i++)
            {
                var behaviour = _items[i];
                if (behaviour is not null)
                {
                    action(behaviour);
                }
            }
        }
        finally
        {
            _iterating--;
        }
        Compact();
    }

    public void Clear()
    {
        foreach (var behaviour in _items)
        {
            if (behaviour is not null)
            {
                behaviour.UpdateSlot = -1;
            }
        }
        _items.Clear();
        _holes = 0;
    }

    private void Compact()
    {
        if (_iterating > 0 || _holes == 0 || _holes * 4 < _items.Count)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var behaviour = _items[read];
            if (behaviour is null)
            {
                continue;
            }
            behaviour.UpdateSlot = write;
            _items[write++] = behaviour;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}

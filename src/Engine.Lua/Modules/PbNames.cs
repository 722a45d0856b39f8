using System.Text;

namespace Engine.Lua.Modules;

/// <summary>
/// One Lua table per VM that holds every field and enum-value name the codec pushes, each at an integer slot, so a
/// name costs one raw index instead of a UTF-8 conversion and a string lookup; its string keys map type names to
/// plan ids. Names are never removed: they are the schemas' vocabulary, and plans may outlive a reload.
/// </summary>
internal sealed class PbNames
{
    private readonly Dictionary<string, int> _slots = new(StringComparer.Ordinal);
    private readonly List<string> _pending = new();
    private int _flushed;
    private int _ref;

    /// <summary>The slot of <paramref name="name"/>; a new one is filled in the table by the next <see cref="Flush"/>.</summary>
    public int Slot(string name)
    {
        if (!_slots.TryGetValue(name, out var slot))
        {
            slot = _slots.Count + 1;
            _slots.Add(name, slot);
            _pending.Add(name);
        }
        return slot;
    }

    /// <summary>Pushes the table (made on first use), with every slot filled.</summary>
    public void Push(IntPtr l)
    {
        if (_ref == 0)
        {
            PbLua.CreateTable(l, 64, 16);
            // A finalizer run by that allocation may have made the table already.
            if (_ref == 0)
            {
                _ref = PbLua.Ref(l, PbLua.RegistryIndex);
            }
            else
            {
                PbLua.Pop(l, 1);
            }
        }
        PbLua.RawGetI(l, PbLua.RegistryIndex, _ref);
        Flush(l, PbLua.GetTop(l));
    }

    /// <summary>Fills the slots given out since the last flush; the table is at <paramref name="table"/>.</summary>
    public void Flush(IntPtr l, int table)
    {
        while (_flushed < _pending.Count)
        {
            var at = _flushed;
            PbLua.PushBytes(l, Encoding.UTF8.GetBytes(_pending[at]));
            PbLua.RawSetI(l, table, at + 1);
            // A finalizer that ran inside the push may have flushed past this one.
            _flushed = Math.Max(_flushed, at + 1);
        }
    }
}

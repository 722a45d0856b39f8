using Engine.Lua.Interop;
using KeraLua;

namespace Engine.Lua.Binding;

internal sealed partial class ObjectTranslator
{
    // A bound userdata is 8 bytes: the object's slot, then this VM's magic number.
    private const int UserdataSize = 8;

    private readonly int _magic;
    private readonly int _cacheRef;
    private readonly int _gcRef;
    private readonly int _eqRef;
    private readonly int _toStringRef;
    private readonly Dictionary<object, int> _identity = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> _freeSlots = new();
    private object?[] _objects = new object?[256];
    private int _nextSlot = 1;

    /// <summary>Objects Lua currently holds (live userdata), for tests of the release path.</summary>
    public int HeldObjectCount => _nextSlot - 1 - _freeSlots.Count;

    /// <summary>
    /// Pushes the object as userdata. A reference type pushed again gives the same userdata while Lua still holds
    /// it (a weak-valued cache table keyed by slot); structs without references are copied into the userdata
    /// (<see cref="InlineValue"/>), other value types are boxed copies.
    /// </summary>
    public void PushUserdata(LuaState s, object value)
    {
        var type = value.GetType();
        var identity = !type.IsValueType;
        if (!identity && InlineValue.For(type) is { } inline)
        {
            inline.PushBoxed(s, this, value);
            return;
        }
        if (identity && _identity.TryGetValue(value, out var known))
        {
            s.RawGetInteger(LuaRegistry.Index, _cacheRef);
            if (s.RawGetInteger(-1, known) == LuaType.UserData)
            {
                s.Remove(-2);
                return;
            }
            // Collected but not yet finalized: its __gc frees the old slot; this push gets a new one.
            s.Pop(2);
        }
        var slot = AllocateSlot(value);
        var block = s.NewUserData(UserdataSize);
        unsafe
        {
            var words = (int*)block;
            words[0] = slot;
            words[1] = _magic;
        }
        PushMetatable(s, type);
        s.SetMetaTable(-2);
        if (identity)
        {
            _identity[value] = slot;
            s.RawGetInteger(LuaRegistry.Index, _cacheRef);
            s.PushCopy(-2);
            s.RawSetInteger(-2, slot);
            s.Pop(1);
        }
    }

    /// <summary>The C# object of a bound userdata at <paramref name="idx"/>, or null for any other value.</summary>
    public object? TryGetObject(LuaState s, int idx)
    {
        // Length 8 and a block address means a full userdata of 8 bytes: light userdata have length 0, and
        // strings and tables have no block.
        var l = s.Handle;
        if (LuaFast.RawLen(l, idx) != UserdataSize)
        {
            return InlineAt(s, idx, out var inlineBlock) is { } inline ? inline.Box(inlineBlock) : null;
        }
        var block = LuaFast.ToUserData(l, idx);
        if (block == IntPtr.Zero)
        {
            return null;
        }
        int slot;
        unsafe
        {
            var words = (int*)block;
            if (words[1] != _magic)
            {
                return null;
            }
            slot = words[0];
        }
        return (uint)slot < (uint)_objects.Length ? _objects[slot] : null;
    }

    /// <summary>__gc of a bound userdata: frees its slot and, when it is the current one, the identity entry.</summary>
    public void Collect(LuaState s, int idx)
    {
        if (s.Type(idx) != LuaType.UserData || s.RawLen(idx) != UserdataSize)
        {
            return;
        }
        int slot;
        unsafe
        {
            var words = (int*)s.ToUserData(idx);
            if (words[1] != _magic)
            {
                return;
            }
            slot = words[0];
            // A finalizer may run twice if a script resurrects the userdata; the slot is freed once.
            words[1] = 0;
        }
        if ((uint)slot >= (uint)_objects.Length || _objects[slot] is not { } value)
        {
            return;
        }
        _objects[slot] = null;
        _freeSlots.Push(slot);
        if (_identity.TryGetValue(value, out var current) && current == slot)
        {
            _identity.Remove(value);
        }
    }

    private int AllocateSlot(object value)
    {
        int slot;
        if (_freeSlots.Count > 0)
        {
            slot = _freeSlots.Pop();
        }
        else
        {
            slot = _nextSlot++;
            if (slot >= _objects.Length)
            {
                Array.Resize(ref _objects, _objects.Length * 2);
            }
        }
        _objects[slot] = value;
        return slot;
    }
}

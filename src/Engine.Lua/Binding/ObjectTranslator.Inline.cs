using Engine.Lua.Interop;
using KeraLua;

namespace Engine.Lua.Binding;

internal sealed partial class ObjectTranslator
{
    // The inline types this VM made a metatable for, and the metatables' registry refs, by InlineValue.Id.
    private InlineValue?[] _inlineTypes = new InlineValue?[16];
    private int[] _inlineMetatables = new int[16];

    /// <summary>This VM's magic number, the second word of every userdata it makes.</summary>
    public int Magic => _magic;

    /// <summary>Pushes the metatable of an inline struct, made on first use (the binding's, without __gc).</summary>
    public void PushInlineMetatable(LuaState s, InlineValue type)
    {
        var id = type.Id;
        if (id >= _inlineMetatables.Length)
        {
            var length = Math.Max(id + 1, _inlineMetatables.Length * 2);
            Array.Resize(ref _inlineMetatables, length);
            Array.Resize(ref _inlineTypes, length);
        }
        var reference = _inlineMetatables[id];
        if (reference == 0)
        {
            reference = CreateMetatable(s, type.Type, collect: false);
            _inlineMetatables[id] = reference;
            _inlineTypes[id] = type;
        }
        LuaFast.RawGetI(s.Handle, LuaFast.RegistryIndex, reference);
    }

    /// <summary>The inline type of the userdata at <paramref name="idx"/> and its block, or null for any other value.</summary>
    public unsafe InlineValue? InlineAt(LuaState s, int idx, out IntPtr block)
    {
        var l = s.Handle;
        block = IntPtr.Zero;
        if (LuaFast.RawLen(l, idx) <= InlineValue.HeaderSize)
        {
            return null;
        }
        var words = (int*)LuaFast.ToUserData(l, idx);
        if (words == null || words[1] != _magic || words[0] >= 0 || -words[0] >= _inlineTypes.Length)
        {
            return null;
        }
        var type = _inlineTypes[-words[0]];
        if (type is not null)
        {
            block = (IntPtr)words;
        }
        return type;
    }
}

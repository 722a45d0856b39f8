using Engine.Lua.Interop;
using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>The typed reads and pushes of one inline struct; the compiled invokers call these, so nothing is boxed.</summary>
internal sealed unsafe class InlineValue<T> : InlineValue
    where T : unmanaged
{
    public static readonly InlineValue<T> Instance = new();

    private static readonly int _tag = -Instance.Id;
    private static readonly nuint _blockSize = (nuint)(HeaderSize + sizeof(T));

    private InlineValue()
        : base(typeof(T))
    {
    }

    /// <summary>Pushes the value as a new userdata with the type's metatable.</summary>
    public static void Push(LuaState s, ObjectTranslator t, T value)
    {
        var l = s.Handle;
        var block = (int*)LuaFast.NewUserDataUv(l, _blockSize, 0);
        block[0] = _tag;
        block[1] = t.Magic;
        *(T*)(block + 2) = value;
        t.PushInlineMetatable(s, Instance);
        LuaFast.SetMetaTable(l, -2);
    }

    /// <summary>The value at <paramref name="idx"/>; anything else goes through the general conversion and its errors.</summary>
    public static T Read(LuaState s, ObjectTranslator t, int idx)
    {
        var block = BlockAt(s, t, idx);
        return block != null ? *(T*)(block + 2) : (T)ArgReader.Convert(ArgType.Of(typeof(T)), s, t, idx)!;
    }

    /// <summary>The value a method is called on (errors as for any other target).</summary>
    public static T ReadTarget(LuaState s, ObjectTranslator t, int idx)
    {
        var block = BlockAt(s, t, idx);
        return block != null ? *(T*)(block + 2) : (T)ArgReader.ReadTarget(s, t, idx, typeof(T));
    }

    /// <summary>Stores a target changed by a method or a field write back into its userdata.</summary>
    public static void WriteBack(LuaState s, ObjectTranslator t, int idx, T value)
    {
        var block = BlockAt(s, t, idx);
        if (block != null)
        {
            *(T*)(block + 2) = value;
        }
    }

    public override void PushBoxed(LuaState s, ObjectTranslator t, object value) => Push(s, t, (T)value);

    public override object Box(IntPtr block) => *(T*)((int*)block + 2);

    public override bool Equal(IntPtr a, IntPtr b) =>
        EqualityComparer<T>.Default.Equals(*(T*)((int*)a + 2), *(T*)((int*)b + 2));

    private static int* BlockAt(LuaState s, ObjectTranslator t, int idx)
    {
        var l = s.Handle;
        if (LuaFast.RawLen(l, idx) != _blockSize)
        {
            return null;
        }
        var block = (int*)LuaFast.ToUserData(l, idx);
        return block != null && block[0] == _tag && block[1] == t.Magic ? block : null;
    }
}

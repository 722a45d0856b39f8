using System.Runtime.InteropServices;
using KeraLua;

namespace Engine.Lua.Binding;

internal sealed partial class ObjectTranslator
{
    private const string TypeBindingKey = "__typebinding";

    /// <summary>
    /// Registry references, valid only in the Lua state that made them. Metatables are keyed by
    /// runtime type, not by binding, so a hidden subclass gets its own __name even when a base
    /// type's binding serves it.
    /// </summary>
    private readonly Dictionary<Type, int> _metatableRefs = new();
    private readonly Dictionary<Type, int> _typeTableRefs = new();

    /// <summary>Pushes the metatable for objects of <paramref name="runtimeType"/>, made on first use.</summary>
    public void PushMetatable(LuaState s, Type runtimeType)
    {
        if (!_metatableRefs.TryGetValue(runtimeType, out var reference))
        {
            reference = CreateMetatable(s, runtimeType, collect: true);
            _metatableRefs[runtimeType] = reference;
        }
        s.RawGetInteger(LuaRegistry.Index, reference);
    }

    /// <summary>Pushes the table that stands for a type in Lua (statics, constructor), made on first use.</summary>
    public void PushTypeTable(LuaState s, Type type)
    {
        if (!_typeTableRefs.TryGetValue(type, out var reference))
        {
            reference = CreateTypeTable(s, type);
            _typeTableRefs[type] = reference;
        }
        s.RawGetInteger(LuaRegistry.Index, reference);
    }

    /// <summary>The type a type table stands for, or null when the value is not one.</summary>
    public Type? TypeOfTypeTable(LuaState s, int idx)
    {
        // GetMetaTable pushes nothing when it returns false, so this exit has nothing to pop.
        if (s.Type(idx) != LuaType.Table || !s.GetMetaTable(idx))
        {
            return null;
        }
        s.PushString(TypeBindingKey);
        var found = s.RawGet(-2) == LuaType.LightUserData ? s.ToUserData(-1) : IntPtr.Zero;
        // Removes the looked-up value and the metatable. The pointer was copied out before, and
        // the stack is back as the caller left it.
        s.Pop(2);
        return found == IntPtr.Zero ? null : (GCHandle.FromIntPtr(found).Target as TypeBinding)?.Type;
    }

    /// <summary>The binding that serves objects of a runtime type: its own, its nearest visible base's, or a fixed kind.</summary>
    public TypeBinding BindingForObject(Type runtimeType)
    {
        // If a hidden class derives from a visible Base, the walk stops at Base and scripts get
        // its members. When no type in the chain is visible, the runtime type's own binding is
        // used.
        for (var t = runtimeType; t is not null; t = t.BaseType)
        {
            if (Registry.IsVisible(t))
            {
                return BindingOf(t);
            }
        }
        return BindingOf(runtimeType);
    }

    // Inline structs hold no slot, so their userdata need no __gc.
    private int CreateMetatable(LuaState s, Type runtimeType, bool collect)
    {
        var binding = BindingForObject(runtimeType);
        s.NewTable();
        s.PushString(ScriptNames.TypeName(runtimeType));
        s.SetField(-2, "__name");
        s.PushString("script object");
        s.SetField(-2, "__metatable");
        if (collect)
        {
            SetRef(s, "__gc", _gcRef);
        }
        SetRef(s, "__eq", _eqRef);
        SetRef(s, "__tostring", _toStringRef);
        PushIndex(s, binding, binding.InstanceCacheRef, Thunks.Index);
        s.SetField(-2, "__index");
        PushNewIndex(s, binding, binding.InstanceSettersRef, Thunks.NewIndex);
        s.SetField(-2, "__newindex");
        if (binding.Invoke is { } invoke)
        {
            invoke.PushClosure(s);
            s.SetField(-2, "__call");
        }
        if (binding.Kind == BindingKind.Array)
        {
            PushEntry(s, Thunks.Length, binding);
            s.SetField(-2, "__len");
        }
        foreach (var (metamethod, group) in binding.Operators)
        {
            group.PushClosure(s);
            s.SetField(-2, metamethod);
        }
        return s.Ref(LuaRegistry.Index);
    }

    private int CreateTypeTable(LuaState s, Type type)
    {
        var binding = BindingOf(type);
        s.NewTable();
        s.NewTable();
        s.PushString("script type");
        s.SetField(-2, "__metatable");
        s.PushString("CS." + (ScriptTypeRegistry.PathOf(type) ?? ScriptNames.TypeName(type)));
        s.SetField(-2, "__name");
        // Statics resolve through the cache table as a plain __index table (methods, enum members and nested types
        // found once are table reads, with no call at all); a miss there reaches the index trampoline.
        s.RawGetInteger(LuaRegistry.Index, binding.StaticCacheRef);
        if (!s.GetMetaTable(-1))
        {
            s.NewTable();
            PushIndex(s, binding, binding.StaticGettersRef, Thunks.StaticIndex);
            s.SetField(-2, "__index");
            s.SetMetaTable(-2);
        }
        else
        {
            s.Pop(1);
        }
        s.SetField(-2, "__index");
        PushNewIndex(s, binding, binding.StaticSettersRef, Thunks.StaticNewIndex);
        s.SetField(-2, "__newindex");
        PushEntry(s, Thunks.Construct, binding);
        s.SetField(-2, "__call");
        PushEntry(s, Thunks.TypeToString, binding);
        s.SetField(-2, "__tostring");
        var handle = GCHandle.Alloc(binding);
        _handles.Add(handle);
        s.PushLightUserData(GCHandle.ToIntPtr(handle));
        s.SetField(-2, TypeBindingKey);
        s.SetMetaTable(-2);
        return s.Ref(LuaRegistry.Index);
    }

    // __index is the native index trampoline over a table of the members found so far: a cached method is found
    // without entering C#, a property or field read once goes straight to its accessor (no name lookup in C#),
    // anything else to the miss entry point.
    private void PushIndex(LuaState s, TypeBinding binding, int membersRef, IntPtr miss)
    {
        s.PushLightUserData(Pin(binding));
        s.PushLightUserData(miss);
        s.RawGetInteger(LuaRegistry.Index, membersRef);
        Interop.LuaTrampoline.PushClosure(s.Handle, Interop.LuaTrampoline.Index, 3);
    }

    // __newindex likewise: a property or field written once goes straight to its accessor.
    private void PushNewIndex(LuaState s, TypeBinding binding, int settersRef, IntPtr miss)
    {
        s.PushLightUserData(Pin(binding));
        s.PushLightUserData(miss);
        s.RawGetInteger(LuaRegistry.Index, settersRef);
        Interop.LuaTrampoline.PushClosure(s.Handle, Interop.LuaTrampoline.NewIndex, 3);
    }

    /// <summary>
    /// Expects the target table on top of the stack; it sits at -2 once the referenced value is
    /// pushed.
    /// </summary>
    private static void SetRef(LuaState s, string field, int reference)
    {
        s.RawGetInteger(LuaRegistry.Index, reference);
        s.SetField(-2, field);
    }

    /// <summary>Stores a method closure in a type's cache table so later lookups stay in Lua.</summary>
    public void CacheMember(LuaState s, int cacheRef, string name, int valueIdx)
    {
        // Must come first: the pushes below would shift a relative index, so -1 would no longer
        // mean the caller's value.
        valueIdx = s.AbsIndex(valueIdx);
        s.RawGetInteger(LuaRegistry.Index, cacheRef);
        s.PushString(name);
        s.PushCopy(valueIdx);
        s.RawSet(-3);
        s.Pop(1);
    }

    /// <summary>Installs the global CS table that resolves namespaces and types by name on first use.</summary>
    public void InstallCsTable(LuaState s)
    {
        // The raw set writes CS without running any metamethod on the global table.
        s.PushGlobalTable();
        s.PushString("CS");
        PushNamespace(s, string.Empty);
        s.RawSet(-3);
        s.Pop(1);
    }

    // The namespace table itself stays empty, so every write reaches __newindex and is refused; names resolve into
    // a cache table behind it (its own __index resolves a name once and stores it there).
    public void PushNamespace(LuaState s, string path)
    {
        var name = path.Length == 0 ? "CS" : "CS." + path;
        s.NewTable();
        s.NewTable();
        s.PushString(name);
        s.SetField(-2, "__metatable");
        s.NewTable();
        s.NewTable();
        PushEntry(s, Thunks.NamespaceIndex, new NamespaceNode(this, path));
        s.SetField(-2, "__index");
        s.SetMetaTable(-2);
        s.SetField(-2, "__index");
        LuaWrappers.PushReadOnly(s, name);
        s.SetField(-2, "__newindex");
        s.SetMetaTable(-2);
    }
}

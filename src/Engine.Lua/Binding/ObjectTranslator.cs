using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>
/// The binder of one VM: turns C# values into Lua values and back, keeps the objects Lua holds (one userdata per
/// object), and owns the metatables and type tables. Main thread only.
/// </summary>
internal sealed partial class ObjectTranslator : IDisposable, IBinderPart
{
    private readonly List<GCHandle> _handles = new();
    private readonly ConditionalWeakTable<Delegate, LuaFunctionRef> _delegateSources = new();
    private readonly Dictionary<(IntPtr Function, Type DelegateType), WeakReference<Delegate>> _delegates = new();
    private int _delegatePruneAt = 64;
    private readonly Dictionary<Type, TypeBinding> _bindings = new();
    private readonly IntPtr _mainHandle;

    public ObjectTranslator(LuaVm vm, LuaState state, ScriptTypeRegistry registry)
    {
        Vm = vm;
        State = state;
        _mainHandle = state.Handle;
        Registry = registry;
        _magic = System.Random.Shared.Next(1, int.MaxValue);
        state.NewTable();
        state.NewTable();
        state.PushString("v");
        state.SetField(-2, "__mode");
        state.SetMetaTable(-2);
        _cacheRef = state.Ref(LuaRegistry.Index);
        PushClosure(state, Thunks.CollectObject, this);
        _gcRef = state.Ref(LuaRegistry.Index);
        PushEntry(state, Thunks.EqualObjects, this);
        _eqRef = state.Ref(LuaRegistry.Index);
        PushEntry(state, Thunks.ObjectToString, this);
        _toStringRef = state.Ref(LuaRegistry.Index);
    }

    public LuaVm Vm { get; }

    /// <summary>Loads the native trampolines and allocator (once per process): before the first interpreter.</summary>
    public static void LoadNatives() => Interop.LuaTrampoline.EnsureLoaded(Thunks.GetMember, Thunks.SetMember);

    ObjectTranslator IBinderPart.Translator => this;

    /// <summary>The main thread's state.</summary>
    public LuaState State { get; }

    public ScriptTypeRegistry Registry { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Pushes a C closure whose one upvalue points at <paramref name="target"/>; the handle lives as long as the VM.</summary>
    public void PushClosure(LuaState s, LuaFunction function, object target)
    {
        s.PushLightUserData(Pin(target));
        s.PushCClosure(function, 1);
    }

    /// <summary>As <see cref="PushClosure(LuaState, LuaFunction, object)"/> for a native function given by address.</summary>
    public void PushClosure(LuaState s, IntPtr function, object target)
    {
        s.PushLightUserData(Pin(target));
        Interop.LuaNative.lua_pushcclosure(s.Handle, function, 1);
    }

    /// <summary>
    /// Pushes the trampoline closure of a binder entry point given by address (see <see cref="Thunks"/>): upvalue 1
    /// points at <paramref name="target"/>, upvalue 2 is the entry point, called with the state and that handle;
    /// it returns its failure for the trampoline to raise.
    /// </summary>
    public void PushEntry(LuaState s, IntPtr entry, object target)
    {
        s.PushLightUserData(Pin(target));
        s.PushLightUserData(entry);
        Interop.LuaTrampoline.PushClosure(s.Handle, Interop.LuaTrampoline.Call, 2);
    }

    /// <summary>A handle to <paramref name="target"/> that native code may hold as long as the VM lives.</summary>
    public IntPtr Pin(object target)
    {
        var handle = GCHandle.Alloc(target);
        _handles.Add(handle);
        return GCHandle.ToIntPtr(handle);
    }

    /// <summary>The target of the running closure (see <see cref="PushClosure"/>).</summary>
    public static T Target<T>(LuaState s)
        where T : class => Target<T>(s.Handle);

    public static T Target<T>(IntPtr luaState)
        where T : class => (T)GCHandle.FromIntPtr(Interop.LuaFast.ToUserData(luaState, Interop.LuaFast.RegistryIndex - 1)).Target!;

    /// <summary>
    /// The KeraLua object for a native state: the main one without a lookup (KeraLua's FromIntPtr costs a native
    /// call and a handle), a coroutine's through KeraLua's cache.
    /// </summary>
    public LuaState StateOf(IntPtr luaState) => luaState == _mainHandle ? State : LuaState.FromIntPtr(luaState);

    /// <summary>Pushes any C# value the way Lua should see it.</summary>
    public void PushObject(LuaState s, object? value)
    {
        switch (value)
        {
            case null:
                s.PushNil();
                return;
            case string text:
                s.PushString(text);
                return;
            case bool b:
                s.PushBoolean(b);
                return;
            case int i:
                s.PushInteger(i);
                return;
            case long l:
                s.PushInteger(l);
                return;
            case double d:
                s.PushNumber(d);
                return;
            case float f:
                s.PushNumber(f);
                return;
            case byte[] bytes:
                ValuePusher.PushBytes(s, bytes);
                return;
            case Enum e:
                s.PushInteger(ValuePusher.EnumToInteger(e));
                return;
            case byte or sbyte or short or ushort or uint:
                s.PushInteger(System.Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case ulong u:
                s.PushInteger(unchecked((long)u));
                return;
            case decimal m:
                s.PushNumber((double)m);
                return;
            case char c:
                s.PushString(c.ToString());
                return;
            case LuaRef reference:
                reference.Push(s);
                return;
            case EngineObject engineObject when !engineObject.IsAlive():
                s.PushNil();
                return;
            case Delegate d when _delegateSources.TryGetValue(d, out var source) && !source.IsDisposed:
                source.Push(s);
                return;
            case Type type when Registry.IsVisible(type) && ScriptTypeRegistry.PathOf(type) is not null:
                PushTypeTable(s, type);
                return;
            default:
                PushUserdata(s, value);
                return;
        }
    }

    /// <summary>
    /// The Lua value as a plain C# value: nil → null, integers → long, floats → double, strings, booleans,
    /// tables → <see cref="LuaTableRef"/>, functions → <see cref="LuaFunctionRef"/>, bound userdata → the object.
    /// </summary>
    public object? ToClr(LuaState s, int idx)
    {
        switch (s.Type(idx))
        {
            case LuaType.Boolean:
                return s.ToBoolean(idx);
            case LuaType.Number:
                return s.IsInteger(idx) ? (object)s.ToInteger(idx) : s.ToNumber(idx);
            case LuaType.String:
                return s.ToString(idx, false);
            case LuaType.Table:
                return CreateTableRef(s, idx);
            case LuaType.Function:
                return CreateFunctionRef(s, idx);
            case LuaType.UserData:
                return TryGetObject(s, idx);
            default:
                return null;
        }
    }

    public LuaFunctionRef CreateFunctionRef(LuaState s, int idx)
    {
        s.PushCopy(idx);
        return new LuaFunctionRef(Vm, s.Ref(LuaRegistry.Index));
    }

    public LuaTableRef CreateTableRef(LuaState s, int idx)
    {
        s.PushCopy(idx);
        return new LuaTableRef(Vm, s.Ref(LuaRegistry.Index));
    }

    /// <summary>
    /// The delegate of <paramref name="delegateType"/> for the Lua function at <paramref name="idx"/>: the same delegate
    /// each time the same function is passed while that delegate lives, so a listener added with a function is removed
    /// with the same function. A live delegate holds its function, so the function's address cannot be reused meanwhile.
    /// </summary>
    public Delegate DelegateFor(LuaState s, int idx, Type delegateType)
    {
        var key = (s.ToPointer(idx), delegateType);
        if (_delegates.TryGetValue(key, out var weak) && weak.TryGetTarget(out var known))
        {
            return known;
        }
        var created = DelegateFactory.Create(delegateType, CreateFunctionRef(s, idx));
        _delegates[key] = new WeakReference<Delegate>(created);
        if (_delegates.Count >= _delegatePruneAt)
        {
            foreach (var dead in _delegates.Where(p => !p.Value.TryGetTarget(out _)).Select(p => p.Key).ToList())
            {
                _delegates.Remove(dead);
            }
            _delegatePruneAt = Math.Max(64, _delegates.Count * 2);
        }
        return created;
    }

    /// <summary>Remembers which Lua function a delegate came from, so pushing the delegate gives the function back.</summary>
    public void RememberSource(Delegate d, LuaFunctionRef source) => _delegateSources.AddOrUpdate(d, source);


    public TypeBinding BindingOf(Type type)
    {
        if (!_bindings.TryGetValue(type, out var binding))
        {
            binding = new TypeBinding(this, type, Registry.MembersOf(type));
            _bindings[type] = binding;
        }
        return binding;
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        foreach (var handle in _handles)
        {
            handle.Free();
        }
        _handles.Clear();
        Array.Clear(_objects);
        _identity.Clear();
    }
}

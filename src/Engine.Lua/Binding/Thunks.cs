using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Lua.Interop;
using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>
/// The native entry points of the binder. None of them raises a Lua error: lua_error unwinds with longjmp, and a
/// longjmp over managed frames leaves the runtime's frame chain stale, so a later managed exception on the thread
/// aborts the process (measured on .NET 10). The binder's own entry points are [UnmanagedCallersOnly] methods that
/// Lua reaches through the native trampolines (<see cref="LuaTrampoline"/>): each catches everything and returns
/// <see cref="LuaTrampoline.Fail"/> with the message on top (<see cref="Raise"/>), and the trampoline raises it
/// once the managed frame is gone. The modules' functions return <see cref="Fail"/>'s pair to a Lua wrapper
/// instead. Delegates live in static fields so the GC never collects a function Lua still calls.
/// </summary>
internal static unsafe class Thunks
{
    /// <summary>The first result of a failed module call; never dereferenced, never handed to scripts.</summary>
    public static readonly IntPtr FailSentinel = new(0x46A11);

    public static readonly LuaFunction CollectObject = CollectObjectImpl;

    /// <summary>The method call.</summary>
    public static IntPtr CallMethod => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&CallMethodImpl;

    /// <summary>__index after a miss in the table of members found so far (first reads, indexers, errors).</summary>
    public static IntPtr Index => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&IndexImpl;

    /// <summary>__newindex after a miss in the accessor table.</summary>
    public static IntPtr NewIndex => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&NewIndexImpl;

    /// <summary>__index of a type table after a miss in its caches (statics, enum members, nested types).</summary>
    public static IntPtr StaticIndex => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&StaticIndexImpl;

    /// <summary>__newindex of a type table.</summary>
    public static IntPtr StaticNewIndex => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&StaticNewIndexImpl;

    /// <summary>__call of a type table (the constructor).</summary>
    public static IntPtr Construct => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&ConstructImpl;

    /// <summary>__eq of bound objects.</summary>
    public static IntPtr EqualObjects => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&EqualObjectsImpl;

    /// <summary>__tostring of bound objects.</summary>
    public static IntPtr ObjectToString => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&ObjectToStringImpl;

    /// <summary>__tostring of type tables.</summary>
    public static IntPtr TypeToString => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&TypeToStringImpl;

    /// <summary>__len of arrays.</summary>
    public static IntPtr Length => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&LengthImpl;

    /// <summary>__index of a namespace's cache table.</summary>
    public static IntPtr NamespaceIndex => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&NamespaceIndexImpl;

    /// <summary>
    /// The read of a property or field the __index trampoline found in its members' table: (state, member handle).
    /// The object (for instance members) is at stack index 1.
    /// </summary>
    public static IntPtr GetMember => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&GetMemberImpl;

    /// <summary>The write of a property or field found by the __newindex trampoline: (obj, key, value) on the stack.</summary>
    public static IntPtr SetMember => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&SetMemberImpl;

    /// <summary>Ends a failed binder call: the message on top, for the trampoline to raise.</summary>
    public static int Raise(LuaState s, string message)
    {
        s.PushString(message);
        return LuaTrampoline.Fail;
    }

    /// <summary>Ends a failed call: the sentinel and the message, for the Lua wrapper to raise.</summary>
    public static int Fail(LuaState s, string message)
    {
        s.SetTop(0);
        s.PushLightUserData(FailSentinel);
        s.PushString(message);
        return 2;
    }

    /// <summary>The text a managed exception becomes in Lua.</summary>
    public static string MessageOf(Exception e) => e switch
    {
        LuaScriptException script => script.Message,
        ScriptArgumentException argument => "bad argument #" + argument.StackIndex + " (" + argument.Message + ")",
        _ => e.Message,
    };

    /// <summary>Runs a binder step: its results, or the failure pair for any exception.</summary>
    public static int Run(IntPtr luaState, Func<LuaState, int> body)
    {
        var s = LuaState.FromIntPtr(luaState);
        try
        {
            return body(s);
        }
        catch (Exception e)
        {
            return Fail(s, MessageOf(e));
        }
    }

    /// <summary>
    /// Runs a binder step for the target of the running closure: its results, or the failure pair for any exception.
    /// The main thread's state is the translator's own (no KeraLua lookup).
    /// </summary>
    private static int Guarded<T>(IntPtr luaState, IntPtr target, Func<T, LuaState, int> body)
        where T : class, IBinderPart
    {
        LuaState? s = null;
        try
        {
            var part = (T)GCHandle.FromIntPtr(target).Target!;
            s = part.Translator.StateOf(luaState);
            return body(part, s);
        }
        catch (Exception e)
        {
            return Raise(s ?? LuaState.FromIntPtr(luaState), MessageOf(e));
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int CallMethodImpl(IntPtr luaState, IntPtr target)
    {
        LuaState? s = null;
        MethodGroup? group = null;
        var start = 1;
        try
        {
            group = (MethodGroup)GCHandle.FromIntPtr(target).Target!;
            s = group.Translator.StateOf(luaState);
            var top = Interop.LuaFast.GetTop(luaState);
            if (group.IsUnary)
            {
                top = Math.Min(top, 1);
            }
            else if (top < group.LuaArity)
            {
                // Missing arguments of a fixed-arity group are nil, so the first one missing is named as such;
                // extra arguments stay and are refused with the count.
                s.SetTop(group.LuaArity);
                top = group.LuaArity;
            }
            else if (group.IsStatic && !group.FirstParameterTakesTypes && top >= 1 && Interop.LuaFast.Type(luaState, 1) == Interop.LuaFast.TypeTable &&
                     group.Translator.TypeOfTypeTable(s, 1) == group.Owner)
            {
                // CS.T:Method(...) passes the type table first; skip it.
                start = 2;
            }
            return group.Invoke(s, start, top);
        }
        catch (Exception e)
        {
            return s is null || group is null ? Raise(s ?? LuaState.FromIntPtr(luaState), MessageOf(e)) : Raise(s, group.Describe(e, s, start));
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int IndexImpl(IntPtr luaState, IntPtr target) => Guarded<TypeBinding>(luaState, target, static (binding, s) => binding.Index(s));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int NewIndexImpl(IntPtr luaState, IntPtr target) => Guarded<TypeBinding>(luaState, target, static (binding, s) => binding.NewIndex(s));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int StaticIndexImpl(IntPtr luaState, IntPtr target) => Guarded<TypeBinding>(luaState, target, static (binding, s) => binding.StaticIndex(s));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int StaticNewIndexImpl(IntPtr luaState, IntPtr target) => Guarded<TypeBinding>(luaState, target, static (binding, s) => binding.StaticNewIndex(s));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ConstructImpl(IntPtr luaState, IntPtr target)
    {
        LuaState? s = null;
        try
        {
            var binding = (TypeBinding)GCHandle.FromIntPtr(target).Target!;
            s = binding.Translator.StateOf(luaState);
            return binding.Construct(s);
        }
        catch (Exception e)
        {
            return Raise(s ?? LuaState.FromIntPtr(luaState), MessageOf(e));
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int GetMemberImpl(IntPtr luaState, IntPtr member)
    {
        LuaState? s = null;
        try
        {
            var value = (ValueMember)GCHandle.FromIntPtr(member).Target!;
            s = value.Translator.StateOf(luaState);
            value.Get(s);
            return 1;
        }
        catch (Exception e)
        {
            return Raise(s ?? LuaState.FromIntPtr(luaState), MessageOf(e));
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int SetMemberImpl(IntPtr luaState, IntPtr member)
    {
        LuaState? s = null;
        try
        {
            var value = (ValueMember)GCHandle.FromIntPtr(member).Target!;
            s = value.Translator.StateOf(luaState);
            value.SetDescribed(s);
            return 0;
        }
        catch (Exception e)
        {
            return Raise(s ?? LuaState.FromIntPtr(luaState), MessageOf(e));
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int LengthImpl(IntPtr luaState, IntPtr target) => Guarded<TypeBinding>(luaState, target, static (binding, s) => binding.Length(s));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int TypeToStringImpl(IntPtr luaState, IntPtr target) => Guarded<TypeBinding>(luaState, target, static (binding, s) =>
    {
        s.PushString("CS." + (ScriptTypeRegistry.PathOf(binding.Type) ?? binding.Name));
        return 1;
    });

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int NamespaceIndexImpl(IntPtr luaState, IntPtr target) => Guarded<NamespaceNode>(luaState, target, static (node, s) =>
    {
        if (s.Type(2) != LuaType.String)
        {
            s.PushNil();
            return 1;
        }
        var name = s.ToString(2, false);
        var path = node.Child(name);
        var translator = node.Translator;
        if (translator.Registry.TryGetType(path, out var type))
        {
            translator.PushTypeTable(s, type);
        }
        else if (translator.Registry.IsNamespace(path))
        {
            translator.PushNamespace(s, path);
        }
        else
        {
            s.PushNil();
            return 1;
        }
        // Resolved once: later lookups of the same name are plain table reads.
        s.PushString(name);
        s.PushCopy(-2);
        s.RawSet(1);
        return 1;
    });

    // __gc must not fail: a finalizer error would only become a warning; anything wrong here is ignored.
    private static int CollectObjectImpl(IntPtr luaState)
    {
        try
        {
            var s = LuaState.FromIntPtr(luaState);
            var translator = ObjectTranslator.Target<ObjectTranslator>(s);
            if (!translator.IsDisposed)
            {
                translator.Collect(s, 1);
            }
        }
        catch (Exception)
        {
            // Nothing to report to: the collector runs outside any script call.
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int EqualObjectsImpl(IntPtr luaState, IntPtr target)
    {
        LuaState? s = null;
        try
        {
            var translator = (ObjectTranslator)GCHandle.FromIntPtr(target).Target!;
            s = translator.StateOf(luaState);
            return CompareObjects(s, translator);
        }
        catch (Exception e)
        {
            return Raise(s ?? LuaState.FromIntPtr(luaState), MessageOf(e));
        }
    }

    private static int CompareObjects(LuaState s, ObjectTranslator translator)
    {
        // Two inline structs of one type compare in place, unless the type brings its own == (which takes boxes).
        if (translator.InlineAt(s, 1, out var blockA) is { } inline && translator.InlineAt(s, 2, out var blockB) == inline &&
            translator.BindingForObject(inline.Type).Equality is null)
        {
            s.PushBoolean(inline.Equal(blockA, blockB));
            return 1;
        }
        var a = translator.TryGetObject(s, 1);
        var b = translator.TryGetObject(s, 2);
        var equal = a is not null && b is not null &&
                    (ReferenceEquals(a, b) ||
                     (translator.BindingForObject(a.GetType()) is { Equality: { } eq } binding && binding.Type.IsInstanceOfType(b)
                         ? eq(a, b)
                         : a.GetType().IsValueType && a.Equals(b)));
        s.PushBoolean(equal);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ObjectToStringImpl(IntPtr luaState, IntPtr target) => Guarded<ObjectTranslator>(luaState, target, static (translator, s) =>
    {
        var text = translator.TryGetObject(s, 1) switch
        {
            null => "userdata",
            EngineObject { IsDestroyed: true } dead => $"{ScriptNames.TypeName(dead.GetType())} [destroyed]",
            var o => o.ToString() ?? ScriptNames.TypeName(o.GetType()),
        };
        s.PushString(text);
        return 1;
    });
}

using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>
/// Wraps C functions in the bootstrap's Lua wrappers, which raise the error a C# function returns as
/// (<see cref="Thunks.FailSentinel"/>, message). Every C# function handed to scripts goes through here, except
/// __gc (which never fails) and __index getters (make_index checks their result itself).
/// </summary>
internal static class LuaWrappers
{
    public const string WrapKey = "engine.lua.wrap";
    public const string FixedKey = "engine.lua.fixed";
    public const string RaiserKey = "engine.lua.raiser";
    public const string FfiKey = "engine.lua.ffi";
    public const string SingleKey = "engine.lua.single";
    public const string MakeNewIndexKey = "engine.lua.make_newindex";
    public const string StrictKey = "engine.lua.strict";
    public const string ReadOnlyKey = "engine.lua.readonly";

    /// <summary>Replaces the function on top of the stack by its wrapper (any number of arguments and results).</summary>
    public static void Wrap(LuaState s)
    {
        s.GetField(LuaRegistry.Index, WrapKey);
        s.Insert(-2);
        s.Call(1, 1);
    }

    /// <summary>As <see cref="Wrap"/>, for functions that give one result (no vararg results to pass on).</summary>
    public static void WrapSingle(LuaState s)
    {
        s.GetField(LuaRegistry.Index, SingleKey);
        s.Insert(-2);
        s.Call(1, 1);
    }

    /// <summary>As <see cref="Wrap"/>, with exactly <paramref name="arity"/> arguments and one result (no varargs).</summary>
    public static void WrapFixed(LuaState s, int arity)
    {
        s.GetField(LuaRegistry.Index, FixedKey);
        s.Insert(-2);
        s.PushInteger(arity);
        s.Call(2, 1);
    }

    /// <summary>
    /// As <see cref="WrapFixed"/> for method calls: extra arguments are passed on, so the C# side can refuse them.
    /// </summary>
    public static void WrapStrict(LuaState s, int arity)
    {
        s.GetField(LuaRegistry.Index, StrictKey);
        s.Insert(-2);
        s.PushInteger(arity);
        s.Call(2, 1);
    }

    /// <summary>Pushes a C function with <paramref name="upvalues"/> upvalues from the stack, wrapped.</summary>
    public static void PushWrapped(LuaState s, LuaFunction function, int upvalues = 0)
    {
        s.PushCClosure(function, upvalues);
        Wrap(s);
    }

    /// <summary>Pushes a Lua function that raises <paramref name="message"/> when called.</summary>
    public static void PushRaiser(LuaState s, string message)
    {
        s.GetField(LuaRegistry.Index, RaiserKey);
        s.PushString(message);
        s.Call(1, 1);
    }

    /// <summary>Pushes a __newindex that refuses every write to the table named <paramref name="name"/>.</summary>
    public static void PushReadOnly(LuaState s, string name)
    {
        s.GetField(LuaRegistry.Index, ReadOnlyKey);
        s.PushString(name);
        s.Call(1, 1);
    }
}

using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>
/// Wraps C functions in the bootstrap's Lua wrappers, which raise the error a C# function returns as
/// (<see cref="Thunks.FailSentinel"/>, message): the modules' functions and the host's loader. The binder's own
/// entry points raise through the native trampoline instead (<see cref="Interop.LuaTrampoline"/>).
/// </summary>
internal static class LuaWrappers
{
    public const string WrapKey = "engine.lua.wrap";
    public const string RaiserKey = "engine.lua.raiser";
    public const string FfiKey = "engine.lua.ffi";
    public const string ReadOnlyKey = "engine.lua.readonly";

    /// <summary>Replaces the function on top of the stack by its wrapper (any number of arguments and results).</summary>
    public static void Wrap(LuaState s)
    {
        s.GetField(LuaRegistry.Index, WrapKey);
        s.Insert(-2);
        s.Call(1, 1);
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

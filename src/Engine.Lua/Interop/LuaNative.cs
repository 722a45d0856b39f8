using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Lua.Interop;

/// <summary>
/// The few Lua C API entry points KeraLua does not offer in the shape needed: strings as spans without a copy,
/// native C functions given by address (lpeg's opener) and hooks given by address (the call time guard). They bind
/// to the same liblua54 that KeraLua loads.
/// </summary>
internal static unsafe partial class LuaNative
{
    private const string Library = "lua54";

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static partial IntPtr lua_pushlstring(IntPtr luaState, byte* s, nuint length);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static partial byte* lua_tolstring(IntPtr luaState, int index, out nuint length);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    internal static partial void lua_pushcclosure(IntPtr luaState, IntPtr function, int upvalues);

    /// <summary>Safe to call from another thread while the state runs: Lua's own interrupt works the same way.</summary>
    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    internal static partial void lua_sethook(IntPtr luaState, IntPtr hook, int mask, int count);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    internal static partial IntPtr lua_gethook(IntPtr luaState);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    internal static partial IntPtr lua_tothread(IntPtr luaState, int index);

    /// <summary>Pushes the bytes as a Lua string (binary safe).</summary>
    public static void PushBytes(IntPtr luaState, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            lua_pushlstring(luaState, p, (nuint)bytes.Length);
        }
    }

    /// <summary>
    /// The bytes of the string at <paramref name="index"/>, valid while the string stays on the stack.
    /// Call only for values of type string: lua_tolstring turns numbers into strings in place.
    /// </summary>
    public static ReadOnlySpan<byte> StringSpan(IntPtr luaState, int index)
    {
        var p = lua_tolstring(luaState, index, out var length);
        return p == null ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(p, checked((int)length));
    }
}

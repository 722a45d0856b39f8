using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Lua.Interop;

/// <summary>
/// The Lua C API functions of the binder's hot path, bound without the GC transition. Each of them only reads or
/// writes a stack slot: it never allocates, never raises a Lua error and never calls back into managed code, which
/// is what <see cref="SuppressGCTransitionAttribute"/> requires. The one exception, <see cref="NewUserDataUv"/>,
/// keeps the transition. Everything else goes through KeraLua.
/// </summary>
internal static unsafe partial class LuaFast
{
    private const string Library = "lua54";

    [LibraryImport(Library, EntryPoint = "lua_type")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int Type(IntPtr luaState, int index);

    [LibraryImport(Library, EntryPoint = "lua_gettop")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int GetTop(IntPtr luaState);

    [LibraryImport(Library, EntryPoint = "lua_touserdata")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial IntPtr ToUserData(IntPtr luaState, int index);

    [LibraryImport(Library, EntryPoint = "lua_rawlen")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial nuint RawLen(IntPtr luaState, int index);

    [LibraryImport(Library, EntryPoint = "lua_isinteger")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int IsInteger(IntPtr luaState, int index);

    [LibraryImport(Library, EntryPoint = "lua_tointegerx")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial long ToIntegerX(IntPtr luaState, int index, int* isNumber);

    [LibraryImport(Library, EntryPoint = "lua_tonumberx")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial double ToNumberX(IntPtr luaState, int index, int* isNumber);

    [LibraryImport(Library, EntryPoint = "lua_toboolean")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int ToBoolean(IntPtr luaState, int index);

    [LibraryImport(Library, EntryPoint = "lua_pushinteger")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial void PushInteger(IntPtr luaState, long n);

    [LibraryImport(Library, EntryPoint = "lua_pushnumber")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial void PushNumber(IntPtr luaState, double n);

    [LibraryImport(Library, EntryPoint = "lua_pushboolean")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial void PushBoolean(IntPtr luaState, int b);

    [LibraryImport(Library, EntryPoint = "lua_pushnil")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial void PushNil(IntPtr luaState);

    [LibraryImport(Library, EntryPoint = "lua_rawgeti")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int RawGetI(IntPtr luaState, int index, long n);

    /// <summary>Only moves the object between the collector's lists: no collection step, no callback.</summary>
    [LibraryImport(Library, EntryPoint = "lua_setmetatable")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int SetMetaTable(IntPtr luaState, int index);

    /// <summary>
    /// With the GC transition: allocating may run a collection step, and with it __gc finalizers that call back
    /// into managed code. Out of memory raises a Lua error, as it does for every allocation of the binder.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_newuserdatauv")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static partial IntPtr NewUserDataUv(IntPtr luaState, nuint size, int userValues);

    /// <summary>LUA_TNUMBER.</summary>
    public const int TypeNumber = 3;

    /// <summary>LUA_TTABLE.</summary>
    public const int TypeTable = 5;

    /// <summary>LUA_TUSERDATA (a full userdata; light userdata is another type).</summary>
    public const int TypeUserData = 7;

    /// <summary>LUA_REGISTRYINDEX; upvalue i of the running C function is at RegistryIndex - i.</summary>
    public const int RegistryIndex = (int)KeraLua.LuaRegistry.Index;
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Lua.Modules;

/// <summary>
/// The Lua C API calls of the pb and rapidjson codecs' hot paths, on the raw state pointer. Calls marked with
/// <see cref="SuppressGCTransitionAttribute"/> read or write the stack or a table without a collection step (so no
/// __gc metamethod, and no managed code, can run inside them) and never raise as the codec uses them.
/// Calls that make strings or tables keep the ordinary transition: they may run a collection step, and with it a
/// finalizer that calls managed code.
/// </summary>
internal static unsafe partial class PbLua
{
    private const string Library = "lua54";

    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;

    public const int RegistryIndex = (int)KeraLua.LuaRegistry.Index;

    private static readonly string[] _typeNames =
        { "nil", "boolean", "userdata", "number", "string", "table", "function", "userdata", "thread" };

    /// <summary>lua_typename for a type code (Lua calls light and full userdata alike "userdata").</summary>
    public static string TypeName(int type) => type >= 0 && type < _typeNames.Length ? _typeNames[type] : "no value";

    [LibraryImport(Library, EntryPoint = "lua_type")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int Type(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_gettop")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int GetTop(IntPtr l);

    // Lowering the top closes nothing here: a C function's own slots are never to-be-closed variables.
    [LibraryImport(Library, EntryPoint = "lua_settop")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial void SetTop(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_pushvalue")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial void PushValue(IntPtr l, int index);

    // lua_copy into a stack slot: no write barrier, no allocation.
    [LibraryImport(Library, EntryPoint = "lua_copy")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial void Copy(IntPtr l, int from, int to);

    [LibraryImport(Library, EntryPoint = "lua_rawget")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int RawGet(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_rawgeti")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int RawGetI(IntPtr l, int index, long n);

    [LibraryImport(Library, EntryPoint = "lua_rawlen")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial ulong RawLen(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_isinteger")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int IsInteger(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_tointegerx")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    private static partial long ToIntegerX(IntPtr l, int index, int* isNumber);

    [LibraryImport(Library, EntryPoint = "lua_tonumberx")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    private static partial double ToNumberX(IntPtr l, int index, int* isNumber);

    [LibraryImport(Library, EntryPoint = "lua_toboolean")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int ToBoolean(IntPtr l, int index);

    /// <summary>Only for values of type string: lua_tolstring converts numbers in place (an allocation).</summary>
    [LibraryImport(Library, EntryPoint = "lua_tolstring")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial byte* ToLString(IntPtr l, int index, nuint* length);

    [LibraryImport(Library, EntryPoint = "lua_touserdata")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial IntPtr ToUserData(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_pushinteger")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial void PushInteger(IntPtr l, long n);

    [LibraryImport(Library, EntryPoint = "lua_pushnumber")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial void PushNumber(IntPtr l, double n);

    [LibraryImport(Library, EntryPoint = "lua_pushboolean")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial void PushBoolean(IntPtr l, int b);

    [LibraryImport(Library, EntryPoint = "lua_pushnil")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial void PushNil(IntPtr l);

    public const int TypeLightUserData = 2;

    // Reads the metatable pointer only.
    [LibraryImport(Library, EntryPoint = "lua_getmetatable")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int GetMetatable(IntPtr l, int index);

    // Raw equality: no metamethod.
    [LibraryImport(Library, EntryPoint = "lua_rawequal")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int RawEqual(IntPtr l, int a, int b);

    [LibraryImport(Library, EntryPoint = "lua_topointer")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial IntPtr ToPointer(IntPtr l, int index);

    // Sets a pointer and a write barrier; for a metatable with __gc it moves the object between lists (no call).
    [LibraryImport(Library, EntryPoint = "lua_setmetatable")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int SetMetatable(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_pushlightuserdata")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial void PushLightUserData(IntPtr l, IntPtr p);

    // Walks the table in place: no allocation, so no collection step (the key is always one the walk gave).
    [LibraryImport(Library, EntryPoint = "lua_next")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial int Next(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_pushlstring")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static partial IntPtr PushLString(IntPtr l, byte* s, nuint length);

    [LibraryImport(Library, EntryPoint = "lua_createtable")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static partial void CreateTable(IntPtr l, int arrayCount, int recordCount);

    // A raw set may grow the table, but it never runs a collection step (only an emergency collection when memory
    // runs out, which calls no finalizer), so no managed code can run inside it. Keys here are never nil or NaN.
    [LibraryImport(Library, EntryPoint = "lua_rawset")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial void RawSet(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_rawseti")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    [SuppressGCTransition]
    public static partial void RawSetI(IntPtr l, int index, long n);

    [LibraryImport(Library, EntryPoint = "lua_checkstack")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static partial int CheckStack(IntPtr l, int n);

    [LibraryImport(Library, EntryPoint = "luaL_ref")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static partial int Ref(IntPtr l, int table);

    public static long ToInteger(IntPtr l, int index) => ToIntegerX(l, index, null);

    public static double ToNumber(IntPtr l, int index) => ToNumberX(l, index, null);

    public static void Pop(IntPtr l, int n) => SetTop(l, -n - 1);

    public static int AbsIndex(IntPtr l, int index) => index > 0 || index <= RegistryIndex ? index : GetTop(l) + index + 1;

    /// <summary>The bytes of the string at <paramref name="index"/> (type checked by the caller), valid while it is on the stack or held by a table.</summary>
    public static ReadOnlySpan<byte> StringSpan(IntPtr l, int index, out byte* pointer)
    {
        nuint length;
        pointer = ToLString(l, index, &length);
        return pointer == null ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(pointer, checked((int)length));
    }

    public static ReadOnlySpan<byte> StringSpan(IntPtr l, int index) => StringSpan(l, index, out _);

    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            PushLString(l, p, (nuint)bytes.Length);
        }
    }
}

using System.Runtime.InteropServices;

namespace Engine.Lua.Interop;

/// <summary>
/// The native trampolines (native/trampoline.c, built with the project into libengine_lua_trampoline.so) through
/// which Lua calls the binder's [UnmanagedCallersOnly] entry points. An entry point never raises a Lua error: it
/// returns <see cref="Fail"/> with the message on top of the stack, and the trampoline raises it after the managed
/// frame has returned, so the error's longjmp crosses C frames only. Loaded once per process, on the first VM.
/// </summary>
internal static unsafe class LuaTrampoline
{
    /// <summary>The result of an entry point that failed: the message is on top of the stack.</summary>
    public const int Fail = -1;

    public const string LibraryName = "libengine_lua_trampoline.so";

    private static readonly string[] _api =
    {
        "lua_settop", "lua_pushvalue", "lua_rawget", "lua_touserdata", "lua_error", "lua_rotate", "lua_concat", "luaL_where",
    };

    private static readonly object _gate = new();
    private static bool _loaded;

    /// <summary>lua_CFunction: calls the entry point in upvalue 2 (its target in upvalue 1).</summary>
    public static IntPtr Call { get; private set; }

    /// <summary>lua_CFunction for __index: upvalues binding, miss entry point, members (methods and accessors) by name.</summary>
    public static IntPtr Index { get; private set; }

    /// <summary>lua_CFunction for __newindex: upvalues binding, miss entry point, accessor table.</summary>
    public static IntPtr NewIndex { get; private set; }

    /// <summary>The interpreter's allocator (native/allocator.c); its ud comes from <see cref="CreatePool"/>.</summary>
    public static KeraLua.LuaAlloc Allocator { get; private set; } = null!;

    private static delegate* unmanaged[Cdecl]<IntPtr> _createPool;
    private static delegate* unmanaged[Cdecl]<IntPtr, void> _destroyPool;

    /// <summary>A new allocator pool for one interpreter; throws when out of memory.</summary>
    public static IntPtr CreatePool() =>
        _createPool() is var pool && pool != IntPtr.Zero ? pool : throw new OutOfMemoryException("no memory for the Lua allocator's pool");

    /// <summary>Frees a pool and all its memory: only once the interpreter that used it is closed.</summary>
    public static void DestroyPool(IntPtr pool) => _destroyPool(pool);

    /// <summary>
    /// Loads the library and hands it the interpreter's API and the member accessors (called with the Lua state
    /// and the member's GC handle). Throws when the library is missing: the binder cannot run without it.
    /// </summary>
    public static void EnsureLoaded(IntPtr getMember, IntPtr setMember)
    {
        lock (_gate)
        {
            if (_loaded)
            {
                return;
            }
            var library = Open();
            var lua = NativeLibrary.Load("lua54", typeof(KeraLua.Lua).Assembly, null);
            var api = new IntPtr[_api.Length];
            for (var i = 0; i < api.Length; i++)
            {
                api[i] = NativeLibrary.GetExport(lua, _api[i]);
            }
            var init = (delegate* unmanaged[Cdecl]<IntPtr*, int, int, IntPtr, IntPtr, int>)NativeLibrary.GetExport(library, "engine_trampoline_init");
            fixed (IntPtr* p = api)
            {
                var expected = init(p, api.Length, LuaFast.RegistryIndex, getMember, setMember);
                if (expected != api.Length)
                {
                    throw new InvalidOperationException($"{LibraryName} expects {expected} Lua API functions, was given {api.Length}: rebuild it");
                }
            }
            Call = NativeLibrary.GetExport(library, "engine_trampoline_call");
            Index = NativeLibrary.GetExport(library, "engine_trampoline_index");
            NewIndex = NativeLibrary.GetExport(library, "engine_trampoline_newindex");
            // A delegate over the native function: KeraLua hands lua_newstate the original pointer back.
            Allocator = Marshal.GetDelegateForFunctionPointer<KeraLua.LuaAlloc>(NativeLibrary.GetExport(library, "engine_allocator"));
            _createPool = (delegate* unmanaged[Cdecl]<IntPtr>)NativeLibrary.GetExport(library, "engine_allocator_create");
            _destroyPool = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(library, "engine_allocator_destroy");
            _loaded = true;
        }
    }

    /// <summary>Pushes a C closure of <paramref name="function"/> over the upvalues already on the stack.</summary>
    public static void PushClosure(IntPtr luaState, IntPtr function, int upvalues) => LuaNative.lua_pushcclosure(luaState, function, upvalues);

    // Next to the app, or next to this assembly when a host loads it from elsewhere.
    private static IntPtr Open()
    {
        var places = new[] { AppContext.BaseDirectory, Path.GetDirectoryName(typeof(LuaTrampoline).Assembly.Location) ?? string.Empty }
            .Where(p => p.Length > 0).Select(p => Path.Combine(p, LibraryName)).Distinct().ToArray();
        foreach (var path in places)
        {
            if (File.Exists(path))
            {
                return NativeLibrary.Load(path);
            }
        }
        throw new DllNotFoundException(
            $"the Lua binder's native trampoline {LibraryName} was not found ({string.Join(", ", places)}); it is built with the " +
            "Engine.Lua project by the machine's C compiler: rebuild with cc installed");
    }
}

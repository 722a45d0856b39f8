using Engine.Core;
using Engine.Lua.Binding;
using Engine.Lua.Modules;
using KeraLua;

namespace Engine.Lua;

public sealed partial class LuaVm
{
    // Native callbacks live in static fields: Lua keeps only their addresses.
    private static readonly LuaFunction _write = WriteImpl;
    private static readonly LuaFunction _searcher = SearcherImpl;

    private Func<string, byte[]?>? _loader;

    /// <summary>
    /// Installs the host's loader as the only package searcher after package.preload: for <c>require "name"</c> it is
    /// given the name unchanged and returns the chunk's bytes, or null when there is no such module (require then
    /// reports "no script module 'name'"). The chunk runs under the name "@name". An exception fails the require
    /// with its message. Calling again replaces the loader.
    /// </summary>
    public void SetLoader(Func<string, byte[]?> loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        var first = _loader is null;
        _loader = loader;
        if (!first)
        {
            return;
        }
        BeginRaw(out var top);
        // Raw accesses only: a script may have put metamethods on these tables, and nothing may raise here.
        _state.GetField(LuaRegistry.Index, "_LOADED");
        _state.PushString("package");
        if (_state.RawGet(-2) == LuaType.Table)
        {
            _state.PushString("searchers");
            if (_state.RawGet(-2) == LuaType.Table)
            {
                Translator.PushClosure(_state, _searcher, this);
                LuaWrappers.Wrap(_state);
                _state.RawSetInteger(-2, 2);
            }
        }
        _state.SetTop(top);
    }

    /// <summary>
    /// Offers one of <see cref="BuiltinModules"/> to require (through package.preload). lpeg is looked for now;
    /// when Debian's lua-lpeg is missing, require "lpeg" fails with a message that says to install it.
    /// </summary>
    public void AddBuiltinModule(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        BeginRaw(out var top);
        _state.GetField(LuaRegistry.Index, "_PRELOAD");
        switch (name)
        {
            case BuiltinModules.RapidJson:
                Translator.PushClosure(_state, RapidJsonModule.Open, new RapidJsonContext(ReadThroughLoader));
                LuaWrappers.Wrap(_state);
                break;
            case BuiltinModules.Pb:
                Translator.PushClosure(_state, PbModule.Open, new PbContext(ReadThroughLoader));
                LuaWrappers.Wrap(_state);
                break;
            case BuiltinModules.Lpeg:
                LpegModule.PushOpener(_state);
                break;
            case BuiltinModules.Ffi:
                _state.GetField(LuaRegistry.Index, LuaWrappers.FfiKey);
                break;
            default:
                _state.SetTop(top);
                throw new ArgumentException(
                    $"no built-in module '{name}'; the built-in modules are {string.Join(", ", BuiltinModules.All)}", nameof(name));
        }
        _state.PushString(name);
        _state.Insert(-2);
        _state.RawSet(-3);
        _state.SetTop(top);
    }

    // The modules' file reads: the host's loader, or nothing when none is installed.
    private byte[]? ReadThroughLoader(string name) => _loader?.Invoke(name);

    private static int WriteImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        EngineConsole.Log(s.Type(1) == LuaType.String ? s.ToString(1, false) : string.Empty);
        return 0;
    });

    private static int SearcherImpl(IntPtr luaState)
    {
        var s = LuaState.FromIntPtr(luaState);
        var name = "?";
        try
        {
            var vm = ObjectTranslator.Target<LuaVm>(s);
            name = s.Type(1) == LuaType.String ? s.ToString(1, false) : throw new ArgumentException("module name must be a string");
            var bytes = vm._loader!(name);
            if (bytes is null)
            {
                s.PushString($"no script module '{name}'");
                return 1;
            }
            if (s.LoadBuffer(bytes, "@" + name, "t") != LuaStatus.OK)
            {
                return Thunks.Fail(s, $"error loading module '{name}':\n\t{(s.Type(-1) == LuaType.String ? s.ToString(-1, false) : "?")}");
            }
            s.PushString(name);
            return 2;
        }
        catch (Exception e)
        {
            return Thunks.Fail(s, $"error loading module '{name}': {e.Message}");
        }
    }
}

using Engine.Lua.Binding;
using KeraLua;

namespace Engine.Lua;

public sealed partial class LuaVm
{
    /// <summary>The limit the app suggests when the guard is switched on (<c>--lua-call-limit 5</c>).</summary>
    public static readonly TimeSpan DefaultCallTimeLimit = TimeSpan.FromSeconds(5);

    private static readonly LuaFunction _overrun = OverrunImpl;

    private TimeSpan _callTimeLimit = TimeSpan.Zero;
    private bool _guardInstalled;
    private int _callDepth;
    private long _callStarted;

    /// <summary>
    /// The longest real time one call from C# into Lua may run (callbacks into C# and back included): past it,
    /// the running Lua function raises an error naming itself, so an endless loop ends as a script error instead
    /// of freezing the frame loop. Checked every few thousand Lua instructions; time spent inside C# is counted
    /// but not interrupted. Zero (the default) means no guard: Lua 5.4 traces every instruction while any count hook
    /// is set, which makes all script code about three times slower, so the guard is for development runs. Once
    /// switched on it stays on.
    /// </summary>
    public TimeSpan CallTimeLimit
    {
        get => _callTimeLimit;
        set
        {
            if (value < TimeSpan.Zero || (value == TimeSpan.Zero && _guardInstalled))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value,
                    _guardInstalled ? "the call time guard stays on once switched on" : "the call time limit cannot be negative");
            }
            _callTimeLimit = value;
            if (value > TimeSpan.Zero && !_guardInstalled)
            {
                InstallGuard();
                _guardInstalled = true;
            }
        }
    }

    private void InstallGuard()
    {
        _state.GetField(LuaRegistry.Index, GuardKey);
        Translator.PushClosure(_state, _overrun, this);
        if (_state.PCall(1, 0, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException("bootstrap: " + _state.ToString(-1, false));
        }
    }

    private const string GuardKey = "engine.lua.install_guard";

    // Asked by the bootstrap's count hook: the limit in seconds once the current call has run past it, else nothing.
    private static int OverrunImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        var vm = ObjectTranslator.Target<LuaVm>(s);
        if (vm._callDepth == 0 || TimeProvider.System.GetElapsedTime(vm._callStarted) <= vm._callTimeLimit)
        {
            return 0;
        }
        s.PushNumber(vm._callTimeLimit.TotalSeconds);
        return 1;
    });
}

using Engine.Lua.Binding;
using Engine.Lua.Interop;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Engine.Lua;

public sealed partial class LuaVm
{
    /// <summary>The limit of every new interpreter (<c>--lua-call-limit</c> changes the app's).</summary>
    public static readonly TimeSpan DefaultCallTimeLimit = TimeSpan.FromSeconds(5);

    private static readonly LuaFunction _overrun = OverrunImpl;
    private CallWatchdog _watchdog = null!;
    private int _trackedRef;

    /// <summary>
    /// The longest real time one call from C# into Lua may run (callbacks into C# and back included): past it,
    /// the running Lua function raises an error naming itself, so an endless loop ends as a script error instead
    /// of freezing the frame loop. A watchdog thread checks a few times a tenth of the limit (at most every 250 ms);
    /// until a call runs over, the scripts run at full speed. Time spent inside C# is counted but not interrupted.
    /// Zero switches the guard off. Set on the main thread.
    /// </summary>
    public TimeSpan CallTimeLimit
    {
        get => _watchdog.Limit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, TimeSpan.Zero);
            _watchdog.Limit = value;
        }
    }

    private void InstallGuard()
    {
        _watchdog = new CallWatchdog(_state.Handle);
        _state.GetField(LuaRegistry.Index, GuardKey);
        Translator.PushClosure(_state, _overrun, this);
        Translator.PushClosure(_state, EnterFunction, _watchdog);
        if (_state.PCall(2, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException("bootstrap: " + _state.ToString(-1, false));
        }
        _trackedRef = _state.Ref(LuaRegistry.Index);
        // The debug library's hook calls the function registered for the running thread: the guard.
        _watchdog.UseHook(LuaNative.lua_gethook(_state.Handle));
        LuaNative.lua_sethook(_state.Handle, IntPtr.Zero, 0, 0);
        _watchdog.Limit = DefaultCallTimeLimit;
    }

    private const string GuardKey = "engine.lua.install_guard";

    // Asked by the guard hook: the limit in seconds once the current call has run past it, else nothing.
    private static int OverrunImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        var vm = ObjectTranslator.Target<LuaVm>(s);
        if (!vm._watchdog.Tripped)
        {
            return 0;
        }
        s.PushNumber(vm._watchdog.Limit.TotalSeconds);
        return 1;
    });

    /// <summary>After a call in which coroutines ran: the bootstrap stops holding them.</summary>
    private void ReleaseCoroutines()
    {
        _state.RawGetInteger(LuaRegistry.Index, _trackedRef);
        _state.NewTable();
        _state.SetField(-2, "alive");
        _state.Pop(1);
    }

    private static unsafe IntPtr EnterFunction => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&EnterImpl;

    // Called raw by the bootstrap (no failure marker): it cannot fail.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int EnterImpl(IntPtr luaState)
    {
        var entered = ObjectTranslator.Target<CallWatchdog>(luaState).Enter(LuaNative.lua_tothread(luaState, 1));
        LuaFast.PushBoolean(luaState, entered ? 1 : 0);
        return 1;
    }
}

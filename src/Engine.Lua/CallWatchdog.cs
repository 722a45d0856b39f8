using Engine.Lua.Interop;

namespace Engine.Lua;

/// <summary>
/// Watches the time of each call from C# into Lua, from a timer thread. While calls end in time it costs the
/// scripts nothing: no hook is set (any count hook makes Lua trace every instruction). Once the current call has run
/// past <see cref="Limit"/>, each tick sets a count hook of one instruction on every thread of that call (the main
/// state and the coroutines that ran in it), and the hook raises the error in Lua.
/// </summary>
/// <remarks>
/// The main thread keeps the list of the call's threads (the main state, then each coroutine when it first runs in
/// the call); the timer thread reads it. A coroutine in the list is kept alive by the bootstrap for the whole call,
/// so a pointer read by the timer stays valid until the call ends, and the end of a call waits for a tick that is
/// setting hooks at that moment. Hooking a coroutine of the call that is not running now is harmless: the hook
/// raises when it runs, in the call that is over its limit, or takes itself off in a later one. The epoch is odd
/// while a call runs and changes at each start and end.
/// </remarks>
internal sealed class CallWatchdog : IDisposable
{
    private const int LuaMaskCount = 1 << 3;

    private readonly IntPtr _main;
    private IntPtr _hook;
    private IntPtr[] _running = new IntPtr[8];
    private volatile int _count;
    private int _depth;
    private long _epoch;
    private long _started;
    private int _hooking;
    private volatile bool _tripped;
    private int _closed;
    private TimeSpan _limit;
    private ITimer? _timer;

    public CallWatchdog(IntPtr main) => _main = main;

    /// <summary>The hook to set (the address of the debug library's hook, with the guard registered for each thread).</summary>
    public void UseHook(IntPtr hook) => _hook = hook;

    /// <summary>The longest time one call may run; zero switches the watchdog off. Set on the main thread.</summary>
    public TimeSpan Limit
    {
        get => _limit;
        set
        {
            _limit = value;
            _timer?.Dispose();
            _timer = null;
            if (value > TimeSpan.Zero)
            {
                var period = TimeSpan.FromTicks(Math.Clamp(value.Ticks / 10, TimeSpan.TicksPerMillisecond * 5, TimeSpan.TicksPerMillisecond * 250));
                // Weakly held: the timer of a VM nobody disposed stops once the VM is collected.
                var ticker = new Ticker(this);
                _timer = ticker.Timer = TimeProvider.System.CreateTimer(static state => ((Ticker)state!).Tick(), ticker, period, period);
            }
        }
    }

    /// <summary>True once the current call has run past the limit (asked by the hook, on the main thread).</summary>
    public bool Tripped => _tripped;

    /// <summary>A call into Lua on the main state starts; the outermost one starts the clock.</summary>
    public void Begin()
    {
        if (_depth++ > 0)
        {
            return;
        }
        _running[0] = _main;
        _count = 1;
        _started = TimeProvider.System.GetTimestamp();
        Volatile.Write(ref _epoch, _epoch + 1);
    }

    /// <summary>
    /// A call into Lua on the main state ended. The outermost one takes any hook off the main state, and returns true
    /// when coroutines ran in it: the caller then lets the bootstrap release them.
    /// </summary>
    public bool End()
    {
        if (--_depth > 0)
        {
            return false;
        }
        var coroutines = _count > 1;
        Interlocked.Increment(ref _epoch);
        WaitForTick();
        _count = 0;
        if (_tripped)
        {
            _tripped = false;
            LuaNative.lua_sethook(_main, IntPtr.Zero, 0, 0);
        }
        return coroutines;
    }

    /// <summary>
    /// A coroutine runs for the first time in the current call. False when no call from C# is running
    /// (Lua run by the host's own start-up code): nothing is timed then, and the scripts tell again later.
    /// </summary>
    public bool Enter(IntPtr thread)
    {
        if (_depth == 0)
        {
            return false;
        }
        var count = _count;
        if (count == _running.Length)
        {
            var grown = new IntPtr[count * 2];
            Array.Copy(_running, grown, count);
            Volatile.Write(ref _running, grown);
        }
        _running[count] = thread;
        _count = count + 1;
        if (_tripped)
        {
            LuaNative.lua_sethook(thread, _hook, LuaMaskCount, 1);
        }
        return true;
    }

    public void Dispose()
    {
        _timer?.Dispose();
        _timer = null;
        Interlocked.Exchange(ref _closed, 1);
        WaitForTick();
    }

    private void WaitForTick()
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref _hooking) != 0)
        {
            spin.SpinOnce();
        }
    }

    // Timer thread.
    private void Tick()
    {
        var epoch = Volatile.Read(ref _epoch);
        if ((epoch & 1) == 0 || _hook == IntPtr.Zero
            || TimeProvider.System.GetElapsedTime(Volatile.Read(ref _started)) <= _limit)
        {
            return;
        }
        Interlocked.Exchange(ref _hooking, 1);
        try
        {
            // The call may have ended since: its coroutines may be gone.
            if (Volatile.Read(ref _epoch) != epoch || Volatile.Read(ref _closed) != 0)
            {
                return;
            }
            _tripped = true;
            var count = _count;
            var running = Volatile.Read(ref _running);
            for (var i = Math.Min(count, running.Length) - 1; i >= 0; i--)
            {
                LuaNative.lua_sethook(running[i], _hook, LuaMaskCount, 1);
            }
        }
        finally
        {
            Volatile.Write(ref _hooking, 0);
        }
    }

    private sealed class Ticker(CallWatchdog watchdog)
    {
        private readonly WeakReference<CallWatchdog> _watchdog = new(watchdog);

        public ITimer? Timer { get; set; }

        public void Tick()
        {
            if (_watchdog.TryGetTarget(out var target))
            {
                target.Tick();
            }
            else
            {
                Timer?.Dispose();
            }
        }
    }
}

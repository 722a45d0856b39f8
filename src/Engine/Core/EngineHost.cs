using Engine.Tasks;

namespace Engine.Core;

/// <summary>
/// Runs the engine: owns the frame time and the systems of each phase, delivers application events, and runs
/// one frame at a time in a fixed order. The thread that creates the host is the main thread.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly Dictionary<FramePhase, List<IFrameSystem>> _systems = new();
    // What each phase runs, copied once per change of its list, so a steady frame allocates nothing.
    private readonly Dictionary<FramePhase, IFrameSystem[]> _running = new();
    private readonly Queue<Action> _platformEvents = new();
    private readonly object _platformGate = new();
    private bool _disposed;

    public EngineHost(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Clock = clock;
        EngineThread.ClaimCurrent();
        // Number text in logs and labels never depends on the machine's locale.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;
        FrameTime = new FrameTime(clock);
        Time.Use(FrameTime);
        FrameScheduler.Install();
        Current = this;
    }

    /// <summary>The host running now, or null.</summary>
    public static EngineHost? Current { get; private set; }

    public IClock Clock { get; }

    public FrameTime FrameTime { get; }

    /// <summary>False once the application has quit.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Adds a system to a phase; systems of one phase run in the order added.</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (!_systems.TryGetValue(phase, out var list))
        {
            _systems[phase] = list = new List<IFrameSystem>();
        }
        list.Add(system);
        _running.Remove(phase);
    }

    public void RemoveSystem(FramePhase phase, IFrameSystem system)
    {
        if (_systems.TryGetValue(phase, out var list))
        {
            list.Remove(system);
            _running.Remove(phase);
        }
    }

    /// <summary>Window focus changed; delivered at the start of the next frame. Any thread.</summary>
    public void PostFocus(bool hasFocus) => PostPlatformEvent(() => ForEachAwake(b => b.SendFocus(hasFocus)));

    /// <summary>The app was paused (minimised) or resumed; delivered at the start of the next frame. Any thread.</summary>
    public void PostPause(bool paused) => PostPlatformEvent(() => ForEachAwake(b => b.SendPause(paused)));

    /// <summary>A deep link arrived; delivered at the start of the next frame. Any thread.</summary>
    public void PostDeepLink(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        PostPlatformEvent(() =>
        {
            Application.RaiseDeepLink(url);
            ForEachAwake(b => b.SendDeepLink(url));
        });
    }

    /// <summary>
    /// Runs one frame: platform events and input, Start for new behaviours, Update, update-timing
    /// continuations, tweens, LateUpdate, layout, rendering, deferred destroys. Quits afterwards when asked.
    /// </summary>
    public void RunFrame()
    {
        EngineThread.AssertMain(nameof(RunFrame));
        if (!IsRunning)
        {
            throw new InvalidOperationException("the application has quit; no more frames run");
        }
        FrameTime.BeginFrame();
        DeliverPlatformEvents();
        TickPhase(FramePhase.Input);
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        FrameScheduler.RunUpdateTiming();
        TickPhase(FramePhase.Tweens);
        Lifecycle.RunLateUpdates();
        TickPhase(FramePhase.Layout);
        TickPhase(FramePhase.Render);
        Lifecycle.FlushDestroys();
        if (Application.QuitRequested)
        {
            Quit();
        }
    }

    /// <summary>
    /// Quits now: the quitting event, each behaviour's OnApplicationQuit, saved preferences, then every object
    /// destroyed. No frame runs afterwards.
    /// </summary>
    public void Quit()
    {
        EngineThread.AssertMain(nameof(Quit));
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        Application.RaiseQuitting();
        ForEachAwake(b => b.SendQuit());
        EngineStatics.SaveOnQuit();
        SceneManager.UnloadAll();
        Lifecycle.FlushDestroys();
    }

    /// <summary>Ends the host and resets every engine static, so the next host starts clean.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        EngineStatics.ResetAll();
        if (Current == this)
        {
            Current = null;
        }
    }

    private void PostPlatformEvent(Action action)
    {
        lock (_platformGate)
        {
            _platformEvents.Enqueue(action);
        }
    }

    private void DeliverPlatformEvents()
    {
        EngineConsole.DispatchPending();
        while (true)
        {
            Action next;
            lock (_platformGate)
            {
                if (!_platformEvents.TryDequeue(out next!))
                {
                    break;
                }
            }
            next();
        }
    }

    private void TickPhase(FramePhase phase)
    {
        if (!_systems.TryGetValue(phase, out var list))
        {
            return;
        }
        // A system added or removed during the phase takes effect from the next one, as with a copy per frame.
        if (!_running.TryGetValue(phase, out var systems))
        {
            _running[phase] = systems = list.ToArray();
        }
        foreach (var system in systems)
        {
            try
            {
                system.Tick();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e);
            }
        }
    }

    private static void ForEachAwake(Action<Behaviour> send)
    {
        var targets = SceneManager.AllObjects(includeInactive: true)
            .SelectMany(o => o.ComponentsOf<Behaviour>())
            .Where(b => b.IsAwake)
            .ToArray();
        foreach (var behaviour in targets)
        {
            if (!behaviour.IsDestroyed)
            {
                send(behaviour);
            }
        }
    }
}

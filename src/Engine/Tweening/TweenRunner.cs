using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Advances every live tween once a frame, in the Tweens phase (after Update and the update-timing
/// continuations, before LateUpdate), in the order the tweens were made.
/// </summary>
/// <remarks>
/// <para>Installation: one runner at a time, tied to one host. The first tween made while
/// <see cref="EngineHost.Current"/> has no runner installs one on it (so do <see cref="Install"/> and the
/// app's start-up, which may call it to place the runner among the phase's systems). A runner found on an
/// earlier host is dropped with its tweens first. Making a tween with no host running throws.</para>
/// <para>Callbacks may kill any tween or make new ones while the runner advances: a killed tween is skipped,
/// and a tween made during the Tweens phase first advances the next frame.</para>
/// </remarks>
public sealed class TweenRunner : IFrameSystem
{
    private static TweenRunner? _current;
    private readonly List<Tween> _tweens = new();
    private bool _advancing;
    private bool _dropped;

    private TweenRunner(EngineHost host)
    {
        Host = host;
    }

    /// <summary>The installed runner, or null before the first tween (and after <see cref="Reset"/>).</summary>
    public static TweenRunner? Current => _current;

    /// <summary>The host whose Tweens phase runs this runner.</summary>
    public EngineHost Host { get; }

    /// <summary>Tweens not yet ended, the paused ones included.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                if (tween.IsActive)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>
    /// Installs the runner on <paramref name="host"/>'s Tweens phase, or returns the one already there. A runner
    /// of another host is dropped first, with its tweens. Immediate; main thread.
    /// </summary>
    public static TweenRunner Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        EngineThread.AssertMain(nameof(Install));
        if (_current is { } existing && existing.Host == host)
        {
            return existing;
        }
        Reset();
        var runner = new TweenRunner(host);
        host.AddSystem(FramePhase.Tweens, runner);
        _current = runner;
        return runner;
    }

    /// <summary>
    /// Test and engine reset hook: forgets the runner and takes it off its host. Its tweens end without
    /// callbacks, and tasks already asked of them never end (like the frame scheduler's waits).
    /// </summary>
    public static void Reset()
    {
        var runner = _current;
        _current = null;
        if (runner is null)
        {
            return;
        }
        runner._dropped = true;
        runner.Host.RemoveSystem(FramePhase.Tweens, runner);
        foreach (var tween in runner._tweens)
        {
            tween.Drop();
        }
        if (!runner._advancing)
        {
            runner._tweens.Clear();
        }
    }

    /// <summary>Advances every tween by the frame's delta (scaled, or unscaled for those that ask). Tweens phase.</summary>
    public void Tick() => Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

    /// <summary>The runner on the current host, installed on first use.</summary>
    internal static TweenRunner ForCurrentHost()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException(
            "tweens advance on the frame loop: start an EngineHost (or a TestHost in tests) before making a tween");
        return _current is { } runner && runner.Host == host ? runner : Install(host);
    }

    internal T Add<T>(T tween) where T : Tween
    {
        EngineThread.AssertMain("making a tween");
        if (_dropped)
        {
            throw new InvalidOperationException("this tween runner was reset; make tweens through Tweens");
        }
        _tweens.Add(tween);
        return tween;
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (_advancing)
        {
            throw new InvalidOperationException("tweens cannot be advanced from inside a tween callback");
        }
        _advancing = true;
        var ended = false;
        try
        {
            // Tweens added by callbacks sit past this count and wait for the next frame.
            var count = _tweens.Count;
            for (var i = 0; i < count && !_dropped; i++)
            {
                var tween = _tweens[i];
                try
                {
                    tween.Advance(scaledDelta, unscaledDelta);
                }
                catch (Exception e)
                {
                    EngineConsole.LogException(e);
                    tween.Abort();
                }
                ended |= !tween.IsActive;
            }
        }
        finally
        {
            _advancing = false;
            if (_dropped)
            {
                _tweens.Clear();
            }
            else if (ended)
            {
                _tweens.RemoveAll(static t => !t.IsActive);
            }
        }
    }

    /// <summary>Kills the active tweens whose target equals <paramref name="target"/>; returns how many.</summary>
    internal int Kill(object target, bool complete)
    {
        // Tweens that completion callbacks make in the meantime sit past this count and live on.
        var count = _tweens.Count;
        var killed = 0;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && Equals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    internal int KillAll(bool complete)
    {
        var count = _tweens.Count;
        var killed = 0;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive)
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    internal bool IsTweening(object target)
    {
        foreach (var tween in _tweens)
        {
            if (tween.IsActive && Equals(tween.Target, target))
            {
                return true;
            }
        }
        return false;
    }
}

using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// One running animation of a value from where it is to an end value: a delay, then one or more cycles of
/// <see cref="Duration"/> seconds shaped by an ease. Made by <see cref="Tweens"/> and <see cref="TransformTweens"/>;
/// advanced by the <see cref="TweenRunner"/> once a frame in the Tweens phase. Main thread only.
/// </summary>
/// <remarks>
/// <para>Settings are meant to be chained right after creation; each takes effect from the next advance.
/// The first advance comes in the Tweens phase of the frame the tween is made in (a tween made during the
/// Tweens phase, by another tween's callback, first advances the next frame).</para>
/// <para>The start value is read when the tween starts, in the advance in which its delay runs out (the first
/// advance when it has none), and is kept for every loop. The time left over in that frame counts at once.</para>
/// <para>A tween ends when it completes (its last cycle played, or <see cref="Kill"/> with complete) or is
/// killed; either way it then stays inactive. A tween whose target or link is a destroyed engine object ends
/// silently at its next advance: no value is written and no callback runs.</para>
/// <para>An exception from the getter, the setter or the update callback is logged and kills the tween without
/// its completion; one from the completion callback is logged.</para>
/// </remarks>
public abstract partial class Tween
{
    private object? _target;
    private EngineObject? _targetObject;
    private EngineObject? _link;
    private readonly float _duration;
    private float _delay;
    private int _loops = 1;
    private bool _paused;
    private Action? _onUpdate;
    private Action? _onComplete;
    private TaskCompletionSource? _completion;
    private Phase _phase;

    private protected Tween(float duration)
    {
        _duration = NonNegative(duration);
    }

    private enum Phase
    {
        Waiting,
        Playing,
        Completed,
        Killed,
        Dropped,
    }

    /// <summary>Seconds of one cycle (0 or more).</summary>
    public float Duration => _duration;

    /// <summary>Seconds waited before the first cycle.</summary>
    public float Delay => _delay;

    /// <summary>Cycles to play; -1 plays without end.</summary>
    public int Loops => _loops;

    public LoopType LoopType { get; private set; }

    /// <summary>The ease as set; <see cref="Ease.Unset"/> plays as <see cref="EaseFunctions.DefaultEase"/>.</summary>
    public Ease Ease { get; private set; }

    /// <summary>The tag that <see cref="Tweens.Kill"/> finds the tween by; null when none was set.</summary>
    public object? Target => _target;

    /// <summary>True when the tween runs on unscaled time, ignoring <see cref="Time.TimeScale"/>.</summary>
    public bool IgnoresTimeScale { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => _phase is Phase.Waiting or Phase.Playing;

    /// <summary>True once the tween has completed: its last cycle played, or killed with complete.</summary>
    public bool IsComplete => _phase == Phase.Completed;

    /// <summary>True while active and not paused.</summary>
    public bool IsPlaying => IsActive && !_paused;

    /// <summary>Seconds played since the start (after the delay), over all cycles.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Waits this many seconds before starting (negative counts as 0). Read until the tween starts.</summary>
    public Tween SetDelay(float seconds)
    {
        _delay = NonNegative(seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>The ease by its script number; numbers outside 0 to 35 play the default ease.</summary>
    public Tween SetEase(int easeNumber) => SetEase(EaseFunctions.FromNumber(easeNumber));

    /// <summary>
    /// Plays <paramref name="loops"/> cycles; any negative number (by convention -1) plays without end, and 0
    /// plays once, like 1. An endless tween never completes by itself.
    /// </summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    /// <summary>Called after every advance that wrote a value, in the Tweens phase. Replaces an earlier callback.</summary>
    public Tween OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>
    /// Called once when the tween completes, after the final value is written: in the Tweens phase, or inside
    /// <see cref="Kill"/> with complete. Not called when the tween is killed without completing. Replaces an
    /// earlier callback.
    /// </summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Sets the tag <see cref="Tweens.Kill"/> finds the tween by; a destroyed engine object ends it silently.</summary>
    public Tween SetTarget(object? target)
    {
        _target = target;
        _targetObject = target as EngineObject;
        return this;
    }

    /// <summary>Ties the tween's life to an engine object (the one the setter writes to) apart from its target tag.</summary>
    public Tween SetLink(EngineObject? obj)
    {
        _link = obj;
        return this;
    }

    /// <summary>True: advance on unscaled time, so a time scale of 0 does not stop the tween.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoresTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Stops advancing (the delay too) until <see cref="Play"/>. Immediate.</summary>
    public Tween Pause()
    {
        EngineThread.AssertMain(nameof(Pause));
        _paused = true;
        return this;
    }

    /// <summary>Advances again from the next Tweens phase.</summary>
    public Tween Play()
    {
        EngineThread.AssertMain(nameof(Play));
        _paused = false;
        return this;
    }

    /// <summary>
    /// Ends the tween now. With <paramref name="complete"/> the final value (that of the end of the last cycle;
    /// the end value for an endless tween) is written first and the completion callback runs, before this
    /// returns; a tween that had not started reads its start value first. Nothing happens to a tween already
    /// ended. A tween whose target is destroyed ends silently either way.
    /// </summary>
    public void Kill(bool complete = false)
    {
        EngineThread.AssertMain(nameof(Kill));
        if (!IsActive)
        {
            return;
        }
        if (!complete || IsTargetGone)
        {
            End(Phase.Killed);
            return;
        }
        try
        {
            if (_phase == Phase.Waiting)
            {
                _phase = Phase.Playing;
                CaptureStart();
            }
            if (IsActive)
            {
                Apply(EaseFunctions.Evaluate(Ease, FinalShare()));
            }
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e);
            End(Phase.Killed);
            return;
        }
        if (IsActive)
        {
            Finish();
        }
    }

    /// <summary>
    /// A task that ends when the tween completes or is killed (it never faults). Continuations resume on the main
    /// thread in a later update timing. A task asked for after the end is already complete.
    /// </summary>
    public Task AsTask()
    {
        if (_phase is Phase.Completed or Phase.Killed)
        {
            return Task.CompletedTask;
        }
        _completion ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _completion.Task;
    }

    /// <summary>Reads the start value from the source.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Writes the value at <paramref name="share"/> of the way from start to end (may overshoot 0..1).</summary>
    private protected abstract void Apply(float share);

    /// <summary>Ends a tween that failed while advancing, without its completion.</summary>
    internal void Abort()
    {
        if (IsActive)
        {
            End(Phase.Killed);
        }
    }

    /// <summary>Forgets the tween on an engine reset: no callback, and a task already asked for never ends.</summary>
    internal void Drop()
    {
        if (IsActive)
        {
            _phase = Phase.Dropped;
        }
    }

    private bool IsTargetGone =>
        (_targetObject is not null && !_targetObject.IsAlive()) || (_link is not null && !_link.IsAlive());

    private void Finish()
    {
        End(Phase.Completed);
        if (_onComplete is { } callback)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e);
            }
        }
        _completion?.TrySetResult();
    }

    private void End(Phase phase)
    {
        _phase = phase;
        if (phase == Phase.Killed)
        {
            _completion?.TrySetResult();
        }
    }

    private static float NonNegative(float seconds) => seconds > 0f ? seconds : 0f;
}

namespace Engine.Tasks;

/// <summary>What a waiter waits for; one small value so plain waits and coroutine yields share the checks.</summary>
internal readonly struct WaitCondition
{
    private readonly WaitKind _kind;
    private readonly int _frame;
    private readonly double _start;
    private readonly double _seconds;
    private readonly object? _target;
    private readonly bool _expected;

    private WaitCondition(WaitKind kind, int frame, double start, double seconds, object? target, bool expected)
    {
        _kind = kind;
        _frame = frame;
        _start = start;
        _seconds = seconds;
        _target = target;
        _expected = expected;
    }

    private enum WaitKind
    {
        Frame,
        ScaledTime,
        UnscaledTime,
        Predicate,
        Task,
    }

    /// <summary>The task a coroutine yielded, or null for every other kind.</summary>
    public Task? Task => _kind == WaitKind.Task ? (Task)_target! : null;

    /// <summary>
    /// Met from frame <c>now.Frame + frames</c> on; 0 therefore ends in the next frame like 1, since no waiter is
    /// checked in the frame it was made in.
    /// </summary>
    public static WaitCondition Frames(in FrameStamp now, int frames)
    {
        if (frames < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "a frame count cannot be negative");
        }
        return new WaitCondition(WaitKind.Frame, now.Frame + frames, 0d, 0d, null, false);
    }

    public static WaitCondition Seconds(in FrameStamp now, double seconds, bool ignoreTimeScale)
    {
        if (double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be a number");
        }
        return ignoreTimeScale
            ? new WaitCondition(WaitKind.UnscaledTime, 0, now.UnscaledTime, seconds, null, false)
            : new WaitCondition(WaitKind.ScaledTime, 0, now.ScaledTime, seconds, null, false);
    }

    public static WaitCondition Predicate(Func<bool> predicate, bool expected)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return new WaitCondition(WaitKind.Predicate, 0, 0d, 0d, predicate, expected);
    }

    public static WaitCondition Completion(Task task) =>
        new(WaitKind.Task, 0, 0d, 0d, task ?? throw new ArgumentNullException(nameof(task)), false);

    /// <summary>Whether the wait is over in this update timing. A predicate's exception passes through.</summary>
    public bool IsMet(in FrameStamp now) => _kind switch
    {
        WaitKind.Frame => now.Frame >= _frame,
        WaitKind.ScaledTime => now.ScaledTime - _start >= _seconds,
        WaitKind.UnscaledTime => now.UnscaledTime - _start >= _seconds,
        WaitKind.Predicate => ((Func<bool>)_target!)() == _expected,
        _ => ((Task)_target!).IsCompleted,
    };
}

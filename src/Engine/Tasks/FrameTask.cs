using System.Collections;
using Engine.Core;

namespace Engine.Tasks;

/// <summary>
/// Awaitable waits on the frame loop. Every wait is created on the main thread and ends there, in the update
/// timing (after Update, before the tweens) of a frame later than the one it was created in; awaiting code
/// resumes inline at that point. Waits ending in the same update timing end in the order they were created.
/// "Frame F" below is <see cref="Time.FrameCount"/> at the call (0 before the first frame).
/// A token that is already cancelled gives a cancelled task at once; one cancelled later ends the wait as
/// cancelled in the next update timing that checks it.
/// </summary>
public static class FrameTask
{
    /// <summary>Ends in the update timing of frame F + 1.</summary>
    public static Task NextFrame(CancellationToken cancellationToken = default) =>
        DelayFrames(1, cancellationToken);

    /// <summary>
    /// Ends in the update timing of frame F + <paramref name="frames"/>; 0 behaves as 1, since a wait never ends
    /// in the frame it was made in. Negative counts throw.
    /// </summary>
    public static Task DelayFrames(int frames, CancellationToken cancellationToken = default)
    {
        EngineThread.AssertMain(nameof(FrameTask) + "." + nameof(DelayFrames));
        var now = FrameStamp.Current;
        return Wait(now, WaitCondition.Frames(now, frames), cancellationToken);
    }

    /// <summary>
    /// Ends in the first update timing, from frame F + 1 on, where the scaled time (or, with
    /// <paramref name="ignoreTimeScale"/>, the unscaled time) elapsed since frame F's time is at least
    /// <paramref name="seconds"/>. Zero or negative seconds end in frame F + 1; a scaled delay stands still
    /// while the time scale is 0.
    /// </summary>
    public static Task Delay(double seconds, bool ignoreTimeScale = false, CancellationToken cancellationToken = default)
    {
        EngineThread.AssertMain(nameof(FrameTask) + "." + nameof(Delay));
        var now = FrameStamp.Current;
        return Wait(now, WaitCondition.Seconds(now, seconds, ignoreTimeScale), cancellationToken);
    }

    /// <summary>
    /// Calls the predicate in each update timing from frame F + 1 on (never in the call) and ends in the first one
    /// where it returns true. An exception from the predicate faults the task.
    /// </summary>
    public static Task WaitUntil(Func<bool> predicate, CancellationToken cancellationToken = default)
    {
        EngineThread.AssertMain(nameof(FrameTask) + "." + nameof(WaitUntil));
        return Wait(FrameStamp.Current, WaitCondition.Predicate(predicate, expected: true), cancellationToken);
    }

    /// <summary>As <see cref="WaitUntil"/>, ending in the first update timing where the predicate returns false.</summary>
    public static Task WaitWhile(Func<bool> predicate, CancellationToken cancellationToken = default)
    {
        EngineThread.AssertMain(nameof(FrameTask) + "." + nameof(WaitWhile));
        return Wait(FrameStamp.Current, WaitCondition.Predicate(predicate, expected: false), cancellationToken);
    }

    /// <summary>
    /// Awaitable from any thread: on the main thread the code goes on inline; elsewhere it resumes on the main
    /// thread at the start of the next update timing. A cancelled token throws when the code would go on.
    /// </summary>
    public static MainThreadAwaitable SwitchToMainThread(CancellationToken cancellationToken = default) =>
        new(cancellationToken);

    /// <summary>
    /// Runs a coroutine as a task. The first stretch, up to the first yield, runs inside this call; each later
    /// stretch runs in an update timing. Yields: null (next frame), <see cref="WaitForFrames"/>,
    /// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntilCondition"/>,
    /// a nested <see cref="IEnumerator"/> (run at once, inline, as a sub-routine) or a <see cref="Task"/>
    /// (resumes in the first update timing after the yield where it has completed; its failure or cancellation
    /// ends the coroutine the same way). Every yield that waits resumes no earlier than the next frame.
    /// An exception from the routine, even in the first stretch, faults the returned task; cancellation
    /// disposes the routines, running their finally blocks.
    /// </summary>
    public static Task RunCoroutine(IEnumerator routine, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(routine);
        EngineThread.AssertMain(nameof(FrameTask) + "." + nameof(RunCoroutine));
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }
        var now = FrameStamp.Current;
        var runner = new CoroutineRunner(now, routine, cancellationToken);
        if (!runner.Advance(now))
        {
            FrameScheduler.Register(runner);
        }
        return runner.Task;
    }

    private static Task Wait(in FrameStamp now, WaitCondition condition, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }
        var waiter = new ConditionWaiter(now, condition, cancellationToken);
        FrameScheduler.Register(waiter);
        return waiter.Task;
    }
}

/*
 * Covers how a cancellation token ends the waits of FrameTask. A token cancelled beforehand gives
 * a cancelled task in the call itself and leaves nothing pending. A token cancelled during a wait
 * is noticed when the scheduler next reaches the update timing, not inside Cancel, so the tests
 * check the exact frame in which TaskProbe saw the end.
 */
using System.Collections;
using Engine.Core;
using Engine.Tasks;
using Engine.Testing;

namespace Engine.Tests.Tasks;

public sealed class FrameTaskCancellationTests
{
    /// <summary>
    /// Maps a name to a wait, as attribute arguments must be constants. Apart from NextFrame, the
    /// waits cannot end by themselves within the few frames the tests step, so only the token can
    /// end them. The onStart action is used by RunCoroutine alone.
    /// </summary>
    private static Task Start(string wait, CancellationToken token, Action? onStart = null) => wait switch
    {
        "NextFrame" => FrameTask.NextFrame(token),
        "DelayFrames" => FrameTask.DelayFrames(100, token),
        "Delay" => FrameTask.Delay(100, cancellationToken: token),
        "Delay(unscaled)" => FrameTask.Delay(100, ignoreTimeScale: true, token),
        "WaitUntil" => FrameTask.WaitUntil(() => false, token),
        "WaitWhile" => FrameTask.WaitWhile(() => true, token),
        "RunCoroutine" => FrameTask.RunCoroutine(Forever(onStart), token),
        _ => throw new ArgumentOutOfRangeException(nameof(wait), wait, null),
    };

    private static IEnumerator Forever(Action? onStart)
    {
        onStart?.Invoke();
        while (true)
        {
            yield return null;
        }
    }

    [Theory]
    [InlineData("NextFrame")]
    [InlineData("DelayFrames")]
    [InlineData("Delay")]
    [InlineData("WaitUntil")]
    [InlineData("WaitWhile")]
    [InlineData("RunCoroutine")]
    public void AnAlreadyCancelledTokenGivesACancelledTaskAtOnce(string wait)
    {
        using var t = new TestHost();
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        var started = false;

        var task = Start(wait, cancel.Token, () => started = true);

        Assert.True(task.IsCanceled);
        // Shows that the body of the coroutine is not entered when the token is already cancelled.
        Assert.False(started);
        Assert.Equal(0, FrameScheduler.PendingWaitCount);
        // The exception carries the caller's own token, so a catcher can tell which source caused
        // it.
        Assert.Equal(cancel.Token, Assert.IsAssignableFrom<OperationCanceledException>(new TaskProbe(task).Thrown).CancellationToken);
    }

    [Theory]
    [InlineData("DelayFrames")]
    [InlineData("Delay")]
    [InlineData("Delay(unscaled)")]
    [InlineData("WaitUntil")]
    [InlineData("WaitWhile")]
    [InlineData("RunCoroutine")]
    public void ACancellationDuringTheWaitEndsItInTheNextUpdateTiming(string wait)
    {
        using var t = new TestHost();
        using var cancel = new CancellationTokenSource();
        t.Step();
        var probe = new TaskProbe(Start(wait, cancel.Token));
        t.StepFrames(2);

        cancel.Cancel();
        // Cancel itself does not complete the task. The wait was made in frame 1 and frames 2 and
        // 3 have passed, so it ends in frame 4, although two more frames are stepped.
        Assert.False(probe.Task.IsCompleted);
        t.StepFrames(2);

        Assert.True(probe.Task.IsCanceled);
        Assert.Equal(4, probe.Frame);
        Assert.Equal(0, FrameScheduler.PendingWaitCount);
    }

    [Fact]
    public void ACancellationInUpdateIsNoticedInThatFramesUpdateTiming()
    {
        using var t = new TestHost();
        using var cancel = new CancellationTokenSource();
        var behaviour = new SceneObject("probe").AddComponent<FrameProbe>();
        behaviour.OnUpdate = () =>
        {
            if (Time.FrameCount == 3)
            {
                // Update runs before the update timing of the same frame, so the wait ends in
                // frame 3 and not in frame 4.
                cancel.Cancel();
            }
        };
        t.Step();

        var probe = new TaskProbe(FrameTask.DelayFrames(10, cancel.Token));
        t.StepFrames(5);

        Assert.Equal(3, probe.Frame);
        Assert.True(probe.Task.IsCanceled);
    }

    [Fact]
    public void CancellingACoroutineRunsTheFinallyBlocksOfItsRoutines()
    {
        using var t = new TestHost();
        using var cancel = new CancellationTokenSource();
        var log = new List<string>();

        IEnumerator Inner()
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                log.Add("inner");
            }
        }

        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
            }
            finally
            {
                log.Add("outer");
            }
        }

        // The first stretch runs in the call, so both iterators are already suspended inside their
        // try blocks. Disposing a C# iterator in that state runs its finally block.
        var task = FrameTask.RunCoroutine(Outer(), cancel.Token);
        t.StepFrames(2);
        cancel.Cancel();
        t.Step();

        Assert.True(task.IsCanceled);
        // The nested routine is unwound before the one that yielded it, as with ordinary nested
        // calls.
        Assert.Equal(new[] { "inner", "outer" }, log);
    }
}

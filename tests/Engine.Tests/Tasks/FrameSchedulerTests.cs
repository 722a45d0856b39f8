/*
 * Pins down where in a frame awaited code resumes: after Update and before LateUpdate, with posted
 * work run ahead of the waits that are due. Each test makes a TestHost, which installs the
 * scheduler and its synchronization context, and steps frames by hand, so frame numbers are exact.
 * A wait is first checked in the frame after the one it was made in, and waits due together end in
 * the order they were made. The last tests cover what Reset drops and what disposing the host
 * restores.
 */
using System.Collections;
using Engine.Core;
using Engine.Tasks;
using Engine.Testing;

namespace Engine.Tests.Tasks;

public sealed class FrameSchedulerTests
{
    [Fact]
    public void AwaitingCodeResumesAfterUpdateAndBeforeLateUpdateOnTheMainThread()
    {
        using var t = new TestHost();
        var log = new List<string>();
        // The probe writes to the same list as the awaiting code, so the list shows how they
        // interleave within a frame.
        new SceneObject("probe").AddComponent<FrameProbe>().Log = log;
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = new List<int>();

        async Task Run()
        {
            await FrameTask.NextFrame();
            log.Add($"resumed@{Time.FrameCount}");
            resumedOn.Add(Environment.CurrentManagedThreadId);
            // One frame is enough: the step of about 0.016666668 s is just over 1/60 s, so a delay
            // begun in frame 2 ends in frame 3.
            await FrameTask.Delay(1d / 60d);
            log.Add($"resumed@{Time.FrameCount}");
            resumedOn.Add(Environment.CurrentManagedThreadId);
        }

        t.Step();
        // Started between frames 1 and 2, so the first wait ends in frame 2.
        var task = Run();
        t.StepFrames(3);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(
            new[] { "update@1", "late@1", "update@2", "resumed@2", "late@2", "update@3", "resumed@3", "late@3", "update@4", "late@4" },
            log);
        Assert.Equal(new[] { mainThread, mainThread }, resumedOn);
    }

    [Fact]
    public void WaitsEndingInOneUpdateTimingEndInTheOrderTheyWereMade()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.Step();

        IEnumerator Routine()
        {
            yield return new WaitForFrames(2);
        }

        // The four waits are made in frame 1 and fall due in frame 3; the delay needs two steps,
        // as 0.0167 s is less than 0.03 and 0.0333 s is more. ExecuteSynchronously runs each
        // continuation as its task completes, so the log shows the order of completion and not
        // that of the thread pool.
        FrameTask.WaitUntil(() => Time.FrameCount >= 3).ContinueWith(_ => log.Add("until"), TaskContinuationOptions.ExecuteSynchronously);
        FrameTask.Delay(0.03).ContinueWith(_ => log.Add("delay"), TaskContinuationOptions.ExecuteSynchronously);
        FrameTask.RunCoroutine(Routine()).ContinueWith(_ => log.Add("coroutine"), TaskContinuationOptions.ExecuteSynchronously);
        FrameTask.DelayFrames(2).ContinueWith(_ => log.Add("frames"), TaskContinuationOptions.ExecuteSynchronously);
        t.Step();
        Assert.Empty(log);
        t.Step();

        Assert.Equal(new[] { "until", "delay", "coroutine", "frames" }, log);
    }

    [Fact]
    public void ACoroutineTakesItsTurnFromItsLatestYield()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.Step();

        IEnumerator Routine()
        {
            yield return null;
            yield return null;
        }

        // The coroutine is made first, but its second yield, in frame 2, puts it behind the frame
        // wait made in frame 1. Both end in frame 3, the frame wait first.
        FrameTask.RunCoroutine(Routine()).ContinueWith(_ => log.Add("coroutine"), TaskContinuationOptions.ExecuteSynchronously);
        FrameTask.DelayFrames(2).ContinueWith(_ => log.Add("frames"), TaskContinuationOptions.ExecuteSynchronously);
        t.StepFrames(2);

        Assert.Equal(new[] { "frames", "coroutine" }, log);
    }

    [Theory]
    [InlineData("update", "WaitUntil(true)")]
    [InlineData("update", "Delay(0)")]
    [InlineData("update", "NextFrame")]
    [InlineData("update timing", "WaitUntil(true)")]
    [InlineData("update timing", "Delay(0)")]
    [InlineData("update timing", "NextFrame")]
    public void AWaitMadeInAFrameIsFirstCheckedInTheNextOne(string phase, string wait)
    {
        using var t = new TestHost();
        var endedIn = 0;

        Task Make() => wait switch
        {
            "WaitUntil(true)" => FrameTask.WaitUntil(() => true),
            "Delay(0)" => FrameTask.Delay(0),
            _ => FrameTask.NextFrame(),
        };

        async Task Run()
        {
            // This first wait moves the code from Update into the update timing of the next frame,
            // so Make is called from there.
            if (phase == "update timing")
            {
                await FrameTask.NextFrame();
            }
            await Make();
            endedIn = Time.FrameCount;
        }

        Task? task = null;
        var behaviour = new SceneObject("probe").AddComponent<FrameProbe>();
        // Run starts in frame 2 for "update" but in frame 1 for "update timing", which spends a
        // frame on its extra wait. Make is thus called in frame 2 either way and must end in frame
        // 3. The ??= keeps Run from starting again in later frames.
        behaviour.OnUpdate = () => task ??= Time.FrameCount == (phase == "update" ? 2 : 1) ? Run() : null;
        t.StepFrames(4);

        Assert.True(task!.IsCompletedSuccessfully);
        Assert.Equal(3, endedIn);
    }

    [Fact]
    public void PostedWorkRunsBeforeTheWaitersOfTheSameUpdateTiming()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.Step();

        FrameTask.NextFrame().ContinueWith(_ => log.Add("wait"), TaskContinuationOptions.ExecuteSynchronously);
        // Posted after the wait was made, yet it runs first, so the order comes from the scheduler
        // and not from the order of these lines.
        FrameScheduler.Context!.Post(_ => log.Add("posted"), null);
        t.Step();

        Assert.Equal(new[] { "posted", "wait" }, log);
    }

    [Fact]
    public void ResetDropsTheWaitersAndTheQueuedWork()
    {
        using var t = new TestHost();
        t.Step();
        var oldContext = FrameScheduler.Context!;
        var ran = 0;
        var wait = FrameTask.NextFrame();
        var routine = FrameTask.RunCoroutine(Forever());
        oldContext.Post(_ => ran++, null);

        FrameScheduler.Reset();
        FrameScheduler.Install();
        // The old context stays dead after the new install: work posted to it now is dropped like
        // the work queued before the reset.
        oldContext.Post(_ => ran++, null);
        t.StepFrames(3);

        Assert.Equal(0, ran);
        // Dropped waits are neither completed nor cancelled, so code awaiting them never resumes.
        Assert.False(wait.IsCompleted);
        Assert.False(routine.IsCompleted);
        Assert.Equal(0, FrameScheduler.PendingWaitCount);
        Assert.NotSame(oldContext, FrameScheduler.Context);
        Assert.Same(FrameScheduler.Context, SynchronizationContext.Current);
    }

    [Fact]
    public void DisposingTheHostRestoresTheContextThatWasCurrentBefore()
    {
        // The test runner may have a context of its own, so the test compares with whatever was
        // current and does not expect null.
        var before = SynchronizationContext.Current;
        using (new TestHost())
        {
            Assert.IsType<MainThreadContext>(SynchronizationContext.Current);
            Assert.Same(FrameScheduler.Context, SynchronizationContext.Current);
        }

        Assert.Same(before, SynchronizationContext.Current);
        Assert.Null(FrameScheduler.Context);
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }
}

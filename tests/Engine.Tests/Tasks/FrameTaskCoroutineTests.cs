/*
 * Covers FrameTask.RunCoroutine, which drives an IEnumerator and returns a task for its end. The
 * code up to the first real wait runs inside the call; after that, each yielded value decides in
 * which frame the routine goes on. A nested routine runs as part of its parent and costs no frame
 * of its own. Exceptions, failed or cancelled tasks and unsupported yields end up in the returned
 * task and are not thrown by the call.
 */
using System.Collections;
using Engine.Core;
using Engine.Tasks;
using Engine.Testing;

namespace Engine.Tests.Tasks;

public sealed class FrameTaskCoroutineTests
{
    [Fact]
    public void MixedYieldsResumeOnPinnedFramesAndTheFirstStretchRunsInTheCall()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var flag = false;
        var source = new TaskCompletionSource();

        void Mark(string what) => log.Add($"{what}@{Time.FrameCount}");

        IEnumerator Sub()
        {
            Mark("sub");
            yield return null;
            Mark("sub-end");
        }

        IEnumerator Routine()
        {
            Mark("start");
            yield return null;
            Mark("null");
            yield return new WaitForFrames(2);
            Mark("frames");
            // The nested routine starts in the same frame, 4, and when it ends in frame 5 the
            // parent goes on in that frame too.
            yield return Sub();
            Mark("after-sub");
            // Six steps of about 0.016666668 s just pass 0.1 s, so a wait begun in frame 5 ends in
            // frame 11.
            yield return new WaitForSeconds(0.1);
            Mark("seconds");
            // With scaled time stopped, only a wait on unscaled time can end: three steps pass
            // 0.05 s, from frame 11 to frame 14.
            Time.TimeScale = 0f;
            yield return new WaitForSecondsRealtime(0.05);
            Time.TimeScale = 1f;
            Mark("realtime");
            yield return new WaitUntilCondition(() => flag);
            Mark("until");
            yield return source.Task;
            Mark("task");
        }

        t.Step();
        var probe = new TaskProbe(FrameTask.RunCoroutine(Routine()));

        Assert.Equal(new[] { "start@1" }, log);
        // The limit of 50 frames makes a routine that never ends fail the assertions below instead
        // of hanging the run.
        while (!probe.Task.IsCompleted && Time.FrameCount < 50)
        {
            t.Step();
            // The flag is set after frame 16 has finished, so the condition is first seen true in
            // frame 17.
            if (Time.FrameCount == 16)
            {
                flag = true;
            }
            if (Time.FrameCount == 18)
            {
                // Completing the task between frames does not resume the routine here; it goes on
                // in the update timing of frame 19.
                source.SetResult();
            }
        }

        Assert.Equal(
            new[]
            {
                "start@1", "null@2", "frames@4", "sub@4", "sub-end@5", "after-sub@5", "seconds@11", "realtime@14",
                "until@17", "task@19",
            },
            log);
        Assert.True(probe.Task.IsCompletedSuccessfully);
        Assert.Equal(19, probe.Frame);
    }

    [Fact]
    public void ARoutineThatEndsInItsFirstStretchGivesACompletedTask()
    {
        using var t = new TestHost();

        IEnumerator Routine()
        {
            // An empty nested routine queues no wait, so the whole coroutine ends inside the call.
            yield return Empty();
        }

        static IEnumerator Empty()
        {
            yield break;
        }

        Assert.True(FrameTask.RunCoroutine(Routine()).IsCompletedSuccessfully);
        Assert.Equal(0, FrameScheduler.PendingWaitCount);
    }

    /// <summary>
    /// With no yields the exception occurs inside the call, in frame 1, and still goes into the
    /// task. With two yields the routine resumes in frames 2 and 3 and throws in the latter.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void AnExceptionFromTheRoutineFaultsTheTaskInTheFrameItIsThrown(int yieldsBefore, int faultFrame)
    {
        using var t = new TestHost();
        t.Step();
        var finallyRan = false;

        IEnumerator Inner()
        {
            for (var i = 0; i < yieldsBefore; i++)
            {
                yield return null;
            }
            throw new InvalidOperationException("routine failure");
        }

        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
            }
            finally
            {
                finallyRan = true;
            }
        }

        var probe = new TaskProbe(FrameTask.RunCoroutine(Outer()));
        t.StepFrames(5);

        Assert.True(probe.Task.IsFaulted);
        Assert.Equal(faultFrame, probe.Frame);
        Assert.Equal("routine failure", Assert.IsType<InvalidOperationException>(probe.Thrown).Message);
        // Outer is suspended at its yield when Inner throws, and its finally block still runs.
        Assert.True(finallyRan);
    }

    [Theory]
    [InlineData("faulted")]
    [InlineData("cancelled")]
    public void AYieldedTaskThatFailsEndsTheCoroutineTheSameWay(string outcome)
    {
        using var t = new TestHost();
        var source = new TaskCompletionSource();
        var resumed = false;

        IEnumerator Routine()
        {
            yield return source.Task;
            resumed = true;
        }

        t.Step();
        var probe = new TaskProbe(FrameTask.RunCoroutine(Routine()));
        // The source is settled after the call, still in frame 1, so the coroutine notices it in
        // frame 2.
        if (outcome == "faulted")
        {
            source.SetException(new InvalidOperationException("awaited failure"));
        }
        else
        {
            source.SetCanceled();
        }
        t.StepFrames(3);

        Assert.False(resumed);
        Assert.Equal(2, probe.Frame);
        if (outcome == "faulted")
        {
            // The awaited exception arrives as it was thrown, not wrapped in an
            // AggregateException.
            Assert.Equal("awaited failure", Assert.IsType<InvalidOperationException>(probe.Thrown).Message);
        }
        else
        {
            // A cancelled task leaves the coroutine cancelled rather than faulted.
            Assert.True(probe.Task.IsCanceled);
        }
    }

    [Fact]
    public void AnUnsupportedYieldFaultsTheCoroutine()
    {
        using var t = new TestHost();

        IEnumerator Routine()
        {
            yield return 42;
        }

        // The yield is reached in the first stretch, so the task is already faulted when the call
        // returns and no step is needed.
        var task = FrameTask.RunCoroutine(Routine());

        Assert.True(task.IsFaulted);
        // Task.Exception is an AggregateException, so the real one is its inner exception. Its
        // message names the type of the yielded value.
        Assert.Contains("Int32", Assert.IsType<NotSupportedException>(task.Exception!.InnerException).Message, StringComparison.Ordinal);
    }
}

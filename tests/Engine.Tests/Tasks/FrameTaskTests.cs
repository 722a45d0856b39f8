/*
 * Pins down the exact frame in which each kind of FrameTask wait ends. The usual pattern is to
 * step the TestHost a given number of frames, start a wait under a TaskProbe, step on until it
 * ends, and compare the frame the probe noted. No wait ends inside its own call, not even one of
 * zero length. The remaining tests cover the time scale, when predicates are asked, and the errors
 * thrown directly to the caller.
 */
using Engine.Core;
using Engine.Tasks;
using Engine.Testing;

namespace Engine.Tests.Tasks;

public sealed class FrameTaskTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the rows pass names that are turned into waits
    /// here; an unknown name throws instead of testing the wrong wait.
    /// </summary>
    private static Task Start(string wait) => wait switch
    {
        "NextFrame" => FrameTask.NextFrame(),
        "DelayFrames(0)" => FrameTask.DelayFrames(0),
        "DelayFrames(1)" => FrameTask.DelayFrames(1),
        "DelayFrames(3)" => FrameTask.DelayFrames(3),
        "Delay(0.5)" => FrameTask.Delay(0.5),
        "Delay(0.5, unscaled)" => FrameTask.Delay(0.5, ignoreTimeScale: true),
        "Delay(0)" => FrameTask.Delay(0),
        "Delay(-1)" => FrameTask.Delay(-1),
        "WaitUntil(true)" => FrameTask.WaitUntil(() => true),
        "WaitWhile(false)" => FrameTask.WaitWhile(() => false),
        _ => throw new ArgumentOutOfRangeException(nameof(wait), wait, null),
    };

    // At 60 fps each frame accounts for (float)(1/60) = 0.016666668 s, so 30 frames make 0.50000002 s.
    [Theory]
    [InlineData(1, "NextFrame", 2)]
    [InlineData(0, "NextFrame", 1)]
    [InlineData(1, "DelayFrames(0)", 2)]
    [InlineData(1, "DelayFrames(1)", 2)]
    [InlineData(1, "DelayFrames(3)", 4)]
    [InlineData(0, "DelayFrames(3)", 3)]
    [InlineData(1, "Delay(0.5)", 31)]
    [InlineData(0, "Delay(0.5)", 30)]
    [InlineData(1, "Delay(0.5, unscaled)", 31)]
    [InlineData(1, "Delay(0)", 2)]
    [InlineData(1, "Delay(-1)", 2)]
    [InlineData(1, "WaitUntil(true)", 2)]
    [InlineData(1, "WaitWhile(false)", 2)]
    public void AWaitEndsInTheUpdateTimingOfAnExactFrame(int framesBefore, string wait, int endFrame)
    {
        using var t = new TestHost();
        // Waits count from the frame they are made in: Delay(0.5) made after frame 1 needs 30
        // steps and ends in frame 31, while made before any frame it ends in frame 30. Zero and
        // negative delays still take one frame.
        t.StepFrames(framesBefore);

        var probe = new TaskProbe(Start(wait));

        Assert.False(probe.Task.IsCompleted);
        t.StepUntil(() => probe.Task.IsCompleted, maxFrames: 100, what: wait);
        Assert.True(probe.Task.IsCompletedSuccessfully);
        Assert.Equal(endFrame, probe.Frame);
    }

    /// <summary>
    /// At scale 2 each step counts about 0.0333 s, so 0.5 s takes 15 steps and ends in frame 31 -
    /// 15 = 16. At scale 0.5 it takes 60 steps and ends in frame 61. Unscaled waits take 30 steps
    /// at either scale, and even at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 31)]
    [InlineData(2f, false, 16)]
    [InlineData(0.5f, false, 61)]
    [InlineData(2f, true, 31)]
    [InlineData(0f, true, 31)]
    public void ADelayCountsScaledOrUnscaledSecondsFromTheCall(float timeScale, bool ignoreTimeScale, int endFrame)
    {
        using var t = new TestHost();
        t.Step();
        Time.TimeScale = timeScale;

        var probe = new TaskProbe(FrameTask.Delay(0.5, ignoreTimeScale));

        t.StepUntil(() => probe.Task.IsCompleted, maxFrames: 100);
        Assert.Equal(endFrame, probe.Frame);
    }

    [Fact]
    public void AScaledDelayStandsStillWhileTheTimeScaleIsZero()
    {
        using var t = new TestHost();
        t.Step();
        Time.TimeScale = 0f;
        var scaled = new TaskProbe(FrameTask.Delay(0.1));
        var unscaled = new TaskProbe(FrameTask.Delay(0.1, ignoreTimeScale: true));

        t.StepFrames(200);
        // Made in frame 1, and 0.1 s takes six steps, hence frame 7.
        Assert.Equal(7, unscaled.Frame);
        Assert.False(scaled.Task.IsCompleted);

        Time.TimeScale = 1f;
        t.StepUntil(() => scaled.Task.IsCompleted, maxFrames: 20);
        // The 200 frames at scale zero added nothing to the wait. Frame 201 was the last of them,
        // and the full six steps are still needed after it.
        Assert.Equal(201 + 6, scaled.Frame);
    }

    [Fact]
    public void WaitUntilFirstAsksInTheNextFrameAndEndsInTheFrameThePredicateTurnsTrue()
    {
        using var t = new TestHost();
        var ready = false;
        var asked = new List<int>();
        var behaviour = new SceneObject("probe").AddComponent<FrameProbe>();
        // Update runs before the predicate is asked in the same frame, so the wait sees the value
        // set in frame 5 within frame 5.
        behaviour.OnUpdate = () => ready = Time.FrameCount == 5;
        t.Step();

        var probe = new TaskProbe(FrameTask.WaitUntil(() =>
        {
            asked.Add(Time.FrameCount);
            return ready;
        }));

        Assert.Empty(asked);
        t.StepFrames(10);
        // The predicate is not asked in the call, nor after it has returned true, although frames
        // run on to 11.
        Assert.Equal(new[] { 2, 3, 4, 5 }, asked);
        Assert.Equal(5, probe.Frame);
    }

    [Fact]
    public void WaitWhileEndsInTheFrameThePredicateTurnsFalse()
    {
        using var t = new TestHost();
        t.Step();

        // The predicate is true in frames 2 and 3 and first false in frame 4, which ends the wait.
        var probe = new TaskProbe(FrameTask.WaitWhile(() => Time.FrameCount < 4));

        t.StepFrames(10);
        Assert.Equal(4, probe.Frame);
    }

    [Fact]
    public void APredicateThatThrowsFaultsTheWait()
    {
        using var t = new TestHost();
        t.Step();
        var calls = 0;

        var probe = new TaskProbe(FrameTask.WaitUntil(() =>
        {
            calls++;
            throw new InvalidOperationException("bad predicate");
        }));

        t.StepFrames(5);
        Assert.True(probe.Task.IsFaulted);
        Assert.Equal(2, probe.Frame);
        // The first exception ends the wait, so the predicate is not asked again in the remaining
        // four frames.
        Assert.Equal(1, calls);
        Assert.Equal("bad predicate", Assert.IsType<InvalidOperationException>(probe.Thrown).Message);
    }

    [Theory]
    [InlineData("DelayFrames(-1)")]
    [InlineData("Delay(NaN)")]
    [InlineData("WaitUntil(null)")]
    public void BadArgumentsThrowInTheCall(string wait)
    {
        using var t = new TestHost();
        // Each action discards the returned task, so the test passes only if the exception is
        // thrown by the call itself and not stored in the task.
        Action call = wait switch
        {
            "DelayFrames(-1)" => () => FrameTask.DelayFrames(-1),
            "Delay(NaN)" => () => FrameTask.Delay(double.NaN),
            _ => () => FrameTask.WaitUntil(null!),
        };

        // ThrowsAny also accepts subclasses, such as those for null or out-of-range arguments.
        Assert.ThrowsAny<ArgumentException>(call);
        Assert.Equal(0, FrameScheduler.PendingWaitCount);
    }

    [Fact]
    public void WaitsCannotBeMadeOffTheMainThread()
    {
        using var t = new TestHost();
        Exception? thrown = null;
        var worker = new Thread(() =>
        {
            try
            {
                FrameTask.NextFrame();
            }
            catch (Exception e)
            {
                // Caught on the worker, since an unhandled exception there would end the whole
                // process.
                thrown = e;
            }
        });

        worker.Start();
        // Join waits for the worker to finish, so the field it wrote can be read here without a
        // race.
        worker.Join();

        Assert.IsType<InvalidOperationException>(thrown);
        Assert.Equal(0, FrameScheduler.PendingWaitCount);
    }
}

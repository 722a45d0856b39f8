/*
 * Covers two ways to end a chain of tasks. SuppressCancellationThrow turns a cancellation into a
 * returned value but lets failures through, while Forget gives up the task and reports a failure
 * to the console. The helper methods wait one frame first, so a test can act between the call and
 * the outcome.
 */
using Engine.Core;
using Engine.Tasks;
using Engine.Testing;

namespace Engine.Tests.Tasks;

public sealed class FrameTaskExtensionsTests
{
    /// <summary>
    /// With a cancelled token the await throws, so 42 is never returned.
    /// </summary>
    private static async Task<int> ValueAfterAFrame(CancellationToken token)
    {
        await FrameTask.NextFrame(token);
        return 42;
    }

    private static async Task FailAfterAFrame(string message)
    {
        await FrameTask.NextFrame();
        throw new InvalidOperationException(message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SuppressCancellationThrowTellsWhetherTheTaskWasCancelled(bool cancelled)
    {
        using var t = new TestHost();
        using var cancel = new CancellationTokenSource();
        var plain = FrameTask.DelayFrames(2, cancel.Token).SuppressCancellationThrow();
        var valued = ValueAfterAFrame(cancel.Token).SuppressCancellationThrow();
        if (cancelled)
        {
            // Cancelled before the first step, so both waits are still pending. Without it, the
            // valued task ends in frame 1 and the plain one in frame 2, which is why two frames
            // are stepped.
            cancel.Cancel();
        }

        t.StepFrames(2);

        Assert.True(plain.IsCompletedSuccessfully);
        Assert.True(valued.IsCompletedSuccessfully);
        Assert.Equal(cancelled, new TaskResult<bool>(plain).Value);
        // A cancelled task has no value, so the flag comes with the default, 0; otherwise the flag
        // is false and the value is 42.
        Assert.Equal(cancelled ? (true, 0) : (false, 42), new TaskResult<(bool, int)>(valued).Value);
    }

    [Fact]
    public void SuppressCancellationThrowLetsAFailureThrough()
    {
        using var t = new TestHost();

        var plain = FailAfterAFrame("plain failure").SuppressCancellationThrow();
        t.Step();

        Assert.Equal("plain failure", Assert.IsType<InvalidOperationException>(new TaskProbe(plain).Thrown).Message);
    }

    [Fact]
    public void ForgetLogsALaterFailureAtErrorLevelWhenItHappens()
    {
        using var t = new TestHost();
        t.Step();

        FailAfterAFrame("forgotten failure").Forget();
        // The task has not failed yet: it was made in frame 1 and throws in frame 2, so the entry
        // appears only after the next step.
        Assert.Empty(t.Console.Errors);
        t.Step();

        var error = Assert.Single(t.Console.Errors);
        Assert.Equal(LogType.Exception, error.Type);
        Assert.Contains("forgotten failure", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("faulted", true)]
    [InlineData("cancelled", false)]
    [InlineData("completed", false)]
    public void ForgetOfAnEndedTaskLogsOnlyAFailureAndAtOnce(string outcome, bool logged)
    {
        using var t = new TestHost();
        var task = outcome switch
        {
            "faulted" => Task.FromException(new InvalidOperationException("already failed")),
            "cancelled" => Task.FromCanceled(new CancellationToken(canceled: true)),
            _ => Task.CompletedTask,
        };

        task.Forget();

        // No frame is stepped, so the entry for a task that has already failed must be written
        // inside Forget itself.
        Assert.Equal(logged, t.Console.ContainsFragment("already failed"));
        // Cancellation counts as a normal end here and leaves no error entry.
        Assert.Equal(logged ? 1 : 0, t.Console.Errors.Count());
    }

    // Reads a finished task's value outside the test methods, which must not block on tasks.
    private readonly struct TaskResult<T>
    {
        public TaskResult(Task<T> task)
        {
            // Checked first, so GetResult below returns at once and cannot block the main thread.
            Assert.True(task.IsCompletedSuccessfully);
            Value = task.GetAwaiter().GetResult();
        }

        public T Value { get; }
    }
}

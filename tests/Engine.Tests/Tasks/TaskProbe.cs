using Engine.Core;

namespace Engine.Tests.Tasks;

/// <summary>Records the frame and thread on which a task ended, through a continuation that runs where it ends.</summary>
internal sealed class TaskProbe
{
    public TaskProbe(Task task)
    {
        Task = task;
        task.ContinueWith(
            _ =>
            {
                Frame = Time.FrameCount;
                ThreadId = Environment.CurrentManagedThreadId;
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    public Task Task { get; }

    /// <summary>The frame the task ended in, or null while it runs.</summary>
    public int? Frame { get; private set; }

    public int ThreadId { get; private set; }

    /// <summary>The exception awaiting the task would throw, or null.</summary>
    public Exception? Thrown
    {
        get
        {
            Assert.True(Task.IsCompleted, "the task has not ended");
            try
            {
                Task.GetAwaiter().GetResult();
                return null;
            }
            catch (Exception e)
            {
                return e;
            }
        }
    }
}

using System.Runtime.ExceptionServices;
using Engine.Core;

namespace Engine.Tasks;

/// <summary>Ways to end a task's life: read cancellation as a value, or let it run and log its failure.</summary>
public static class FrameTaskExtensions
{
    /// <summary>
    /// True when the task ended cancelled, false when it ran to completion; a failure still throws. The result is
    /// ready the moment the task ends, on the thread that ended it (for frame waits the main thread, in the update
    /// timing), so awaiting it adds no hop.
    /// </summary>
    public static Task<bool> SuppressCancellationThrow(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        // Not an await: while the main-thread context is current, the runtime sends even a ConfigureAwait(false)
        // continuation to the thread pool. A synchronous continuation stays on the thread that ends the task.
        return task.ContinueWith(
            static t =>
            {
                ThrowIfFaulted(t);
                return t.IsCanceled;
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>As <see cref="SuppressCancellationThrow(Task)"/>, with the result (default when cancelled).</summary>
    public static Task<(bool IsCanceled, T Result)> SuppressCancellationThrow<T>(this Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return task.ContinueWith(
            static t =>
            {
                ThrowIfFaulted(t);
                return t.IsCanceled ? (true, default(T)!) : (false, t.GetAwaiter().GetResult());
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>
    /// Lets the task run unobserved. When it fails, each exception is logged at error level through
    /// <see cref="EngineConsole.LogException"/> on the thread that ended it (at once when it already failed);
    /// cancellation is not logged.
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }
        task.ContinueWith(
            static t => Report(t),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static void ThrowIfFaulted(Task task)
    {
        if (task.Exception is { } failure)
        {
            ExceptionDispatchInfo.Throw(failure.InnerExceptions.Count == 1 ? failure.InnerExceptions[0] : failure);
        }
    }

    private static void Report(Task task)
    {
        if (task.Exception is not { } failure)
        {
            return;
        }
        foreach (var e in failure.InnerExceptions)
        {
            EngineConsole.LogException(e);
        }
    }
}

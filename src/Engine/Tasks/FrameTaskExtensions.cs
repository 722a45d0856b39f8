using Engine.Core;

namespace Engine.Tasks;

/// <summary>Ways to end a task's life: read cancellation as a value, or let it run and log its failure.</summary>
public static class FrameTaskExtensions
{
    /// <summary>
    /// True when the task ended cancelled, false when it ran to completion; a failure still throws. The result is
    /// ready when the task ends, on the thread that ended it (the main thread for frame waits).
    /// </summary>
    public static async Task<bool> SuppressCancellationThrow(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        try
        {
            await task.ConfigureAwait(false);
            return false;
        }
        catch (OperationCanceledException) when (task.IsCanceled)
        {
            return true;
        }
    }

    /// <summary>As <see cref="SuppressCancellationThrow(Task)"/>, with the result (default when cancelled).</summary>
    public static async Task<(bool IsCanceled, T Result)> SuppressCancellationThrow<T>(this Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        try
        {
            return (false, await task.ConfigureAwait(false));
        }
        catch (OperationCanceledException) when (task.IsCanceled)
        {
            return (true, default!);
        }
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

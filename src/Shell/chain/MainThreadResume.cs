using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Tasks;

namespace ChainActionNS;

/// <summary>
/// Awaits a step's task and resumes the chain's loop where the task ends when that is the main thread (for the
/// frame waits: inline in the update timing), else in the next update timing. Unlike a plain await it ignores the
/// caller's synchronization context, so a chain runs the same whoever started it.
/// </summary>
internal readonly struct MainThreadResume : ICriticalNotifyCompletion
{
    private readonly Task _task;

    public MainThreadResume(Task task)
    {
        _task = task;
    }

    public bool IsCompleted => _task.IsCompleted;

    public MainThreadResume GetAwaiter() => this;

    public void GetResult() => _task.GetAwaiter().GetResult();

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation) =>
        _task.ContinueWith(
            static (_, state) => Resume((Action)state!),
            continuation,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);

    private static void Resume(Action continuation)
    {
        if (EngineThread.IsMainThread)
        {
            continuation();
        }
        else
        {
            // Dropped when no host runs, like every wait of a reset engine.
            FrameScheduler.Context?.Post(static state => ((Action)state!)(), continuation);
        }
    }
}

using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Tasks;

/// <summary>
/// What <see cref="FrameTask.SwitchToMainThread"/> returns: completes at once on the main thread; from another
/// thread the continuation is posted to the main thread's context and runs at the start of the next update timing.
/// </summary>
public readonly struct MainThreadAwaitable : ICriticalNotifyCompletion
{
    private readonly CancellationToken _cancellationToken;

    internal MainThreadAwaitable(CancellationToken cancellationToken)
    {
        _cancellationToken = cancellationToken;
    }

    /// <summary>True on the main thread, or when the token is already cancelled (so the await throws at once).</summary>
    public bool IsCompleted => EngineThread.IsMainThread || _cancellationToken.IsCancellationRequested;

    public MainThreadAwaitable GetAwaiter() => this;

    /// <summary>Throws <see cref="OperationCanceledException"/> when the token was cancelled.</summary>
    public void GetResult() => _cancellationToken.ThrowIfCancellationRequested();

    public void OnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var flowed = ExecutionContext.Capture();
        if (flowed is null)
        {
            UnsafeOnCompleted(continuation);
            return;
        }
        UnsafeOnCompleted(() => ExecutionContext.Run(flowed, static state => ((Action)state!)(), continuation));
    }

    public void UnsafeOnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var context = FrameScheduler.Context
            ?? throw new InvalidOperationException("no engine host is running, so there is no main thread to switch to");
        context.Post(static state => ((Action)state!)(), continuation);
    }
}

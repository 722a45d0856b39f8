using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Tasks;

namespace Engine.Assets;

/// <summary>
/// Awaitable that brings work back to the main thread of the host that was running when it was captured. If that
/// host has gone (a test ended), the posted continuation is dropped instead of running on a worker or throwing.
/// </summary>
internal readonly struct MainThreadHop : ICriticalNotifyCompletion
{
    private readonly MainThreadContext _context;

    private MainThreadHop(MainThreadContext context)
    {
        _context = context;
    }

    /// <summary>Captures the running host's main thread. Main thread.</summary>
    public static MainThreadHop Capture()
    {
        EngineThread.AssertMain("the asset package manager");
        var context = FrameScheduler.Context
            ?? throw new InvalidOperationException("the asset package manager needs a running engine host (EngineHost) for its asynchronous work");
        return new MainThreadHop(context);
    }

    /// <summary>Posts work to the main thread; dropped when the host has gone. Any thread.</summary>
    public void Post(Action action) => _context.Post(static s => ((Action)s!)(), action);

    public MainThreadHop GetAwaiter() => this;

    public bool IsCompleted => SynchronizationContext.Current == _context && EngineThread.IsMainThread;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => Post(continuation);

    public void UnsafeOnCompleted(Action continuation) => Post(continuation);
}

using Engine.Core;

namespace Engine.Tasks;

/// <summary>
/// The synchronization context of the main thread, installed as current there when the host starts. Work posted
/// from any thread runs on the main thread at the start of the next update timing (after Update); work posted
/// while that queue runs waits for the next frame, so a loop of <c>await Task.Yield()</c> runs once a frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _gate = new();
    private List<WorkItem> _incoming = new();
    private List<WorkItem> _draining = new();
    private volatile bool _closed;

    internal MainThreadContext()
    {
    }

    /// <summary>Work waiting for the next update timing. Any thread.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _incoming.Count;
            }
        }
    }

    /// <summary>
    /// Queues the callback for the next update timing on the main thread. Any thread. Work posted after the
    /// scheduler was reset is dropped.
    /// </summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_gate)
        {
            if (!_closed)
            {
                _incoming.Add(new WorkItem(d, state));
            }
        }
    }

    /// <summary>
    /// Runs the callback at once on the main thread. From another thread it throws: blocking a thread until the
    /// main thread gets round to the work is not allowed.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (!EngineThread.IsMainThread)
        {
            throw new NotSupportedException(
                "MainThreadContext.Send from another thread would block that thread until the main thread runs the " +
                "work; use Post, or await FrameTask.SwitchToMainThread(), instead.");
        }
        d(state);
    }

    /// <summary>The context itself: captured copies must compare equal so continuations can run inline.</summary>
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call, in order; an exception is logged and the rest still run.</summary>
    internal void Drain()
    {
        List<WorkItem> batch;
        lock (_gate)
        {
            if (_incoming.Count == 0)
            {
                return;
            }
            batch = _incoming;
            _incoming = _draining;
            _draining = batch;
        }
        try
        {
            for (var i = 0; i < batch.Count && !_closed; i++)
            {
                try
                {
                    batch[i].Run();
                }
                catch (Exception e)
                {
                    EngineConsole.LogException(e);
                }
            }
        }
        finally
        {
            batch.Clear();
        }
    }

    /// <summary>Drops the queued work and refuses new work.</summary>
    internal void Close()
    {
        lock (_gate)
        {
            _closed = true;
            _incoming.Clear();
        }
    }

    private readonly record struct WorkItem(SendOrPostCallback Callback, object? State)
    {
        public void Run() => Callback(State);
    }
}

using System.Collections.Concurrent;
using Engine.Core;

namespace Engine.WebView;

/// <summary>
/// Hands a view's events to the main thread: work posted from any thread runs in the Input phase of the next frame,
/// in order. A failing handler is logged and the rest still run. Stops with <see cref="Dispose"/>.
/// </summary>
public sealed class WebViewEventPump : IDisposable
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly FrameUpdate _update;
    private EngineHost? _host;
    private volatile bool _disposed;

    /// <summary>Joins the running host's Input phase. Main thread.</summary>
    public WebViewEventPump()
    {
        EngineThread.AssertMain(nameof(WebViewEventPump));
        _host = EngineHost.Current ?? throw new InvalidOperationException("a web view needs a running engine host");
        _update = new FrameUpdate(this);
        _host.AddSystem(FramePhase.Input, _update);
    }

    /// <summary>Queues work for the next Input phase; dropped once disposed. Any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!_disposed)
        {
            _queue.Enqueue(action);
        }
    }

    /// <summary>Leaves the frame loop and drops queued work. Main thread.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _host?.RemoveSystem(FramePhase.Input, _update);
        _host = null;
        _queue.Clear();
    }

    private void Drain()
    {
        // Only what was queued before this frame's pass; work posted by a handler waits for the next frame.
        var count = _queue.Count;
        for (var i = 0; i < count && !_disposed && _queue.TryDequeue(out var next); i++)
        {
            try
            {
                next();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e);
            }
        }
    }

    private sealed class FrameUpdate(WebViewEventPump pump) : IFrameSystem
    {
        public void Tick() => pump.Drain();
    }
}

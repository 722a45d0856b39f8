using Engine.Core;

namespace Engine.Tasks;

/// <summary>
/// Runs the continuations and waits that resume in the per-frame update timing, which comes after Update and
/// before the tweens. Each update timing first runs the work posted to <see cref="MainThreadContext"/> before it
/// began, then checks the waiters registered in earlier frames, in the order they were registered; whatever is
/// posted or registered during it waits for the next frame.
/// </summary>
public static class FrameScheduler
{
    private static readonly List<FrameWaiter> _waiters = new();
    // Read by workers that post to it.
    private static volatile MainThreadContext? _context;
    private static SynchronizationContext? _previousContext;
    private static int _generation;
    private static bool _running;

    /// <summary>The main thread's context while a host runs, else null. Any thread; post to it from workers.</summary>
    public static MainThreadContext? Context => _context;

    /// <summary>Waits (and coroutines) not yet ended. Main thread.</summary>
    public static int PendingWaitCount => _waiters.Count;

    /// <summary>Called by the host once on the main thread when it starts.</summary>
    internal static void Install()
    {
        EngineThread.AssertMain(nameof(Install));
        _context ??= new MainThreadContext();
        var current = SynchronizationContext.Current;
        if (current != _context)
        {
            _previousContext = current;
            SynchronizationContext.SetSynchronizationContext(_context);
        }
    }

    /// <summary>Called by the frame loop after Update, on the main thread.</summary>
    internal static void RunUpdateTiming()
    {
        var context = _context;
        if (context is null)
        {
            return;
        }
        if (_running)
        {
            throw new InvalidOperationException("the update timing cannot run inside itself");
        }
        // Continuations compare the current context with the one they captured; ours must be current to run inline.
        var outer = SynchronizationContext.Current;
        if (outer != context)
        {
            SynchronizationContext.SetSynchronizationContext(context);
        }
        _running = true;
        var generation = _generation;
        try
        {
            context.Drain();
            if (generation == _generation)
            {
                TickWaiters(generation);
            }
        }
        finally
        {
            _running = false;
            if (outer != context)
            {
                SynchronizationContext.SetSynchronizationContext(outer);
            }
        }
    }

    /// <summary>
    /// Test hook: drops every waiter (their tasks never end) and the queued work, and closes the context so later
    /// posts to it are dropped. On the installing thread the context that was current before is restored.
    /// </summary>
    public static void Reset()
    {
        _generation++;
        _waiters.Clear();
        if (_context is { } context)
        {
            context.Close();
            if (SynchronizationContext.Current == context)
            {
                SynchronizationContext.SetSynchronizationContext(_previousContext);
            }
        }
        _context = null;
        _previousContext = null;
    }

    /// <summary>Adds a waiter at the end of the list; it is first checked in the next frame's update timing.</summary>
    internal static void Register(FrameWaiter waiter) => _waiters.Add(waiter);

    private static void TickWaiters(int generation)
    {
        var now = FrameStamp.Current;
        var count = _waiters.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var waiter = _waiters[i];
            bool ended;
            try
            {
                ended = waiter.Tick(now);
            }
            catch (Exception e)
            {
                // Waiters catch their own failures; this only guards the loop against a bug in one of them.
                EngineConsole.LogException(e);
                ended = true;
            }
            if (generation != _generation)
            {
                // A continuation reset the engine; the list is already empty.
                return;
            }
            if (!ended)
            {
                _waiters[kept++] = waiter;
            }
        }
        // Keep the waiters registered during this pass, after the survivors, in their order.
        var added = _waiters.Count - count;
        for (var i = 0; i < added; i++)
        {
            _waiters[kept + i] = _waiters[count + i];
        }
        _waiters.RemoveRange(kept + added, _waiters.Count - kept - added);
    }
}

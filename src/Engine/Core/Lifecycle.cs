/*
 * Decides which behaviours are called in each frame step and contains what their callbacks throw.
 * Enable puts a behaviour on the live list and, until it has started, on the start queue;
 * EngineHost.RunFrame then calls RunStarts, RunUpdates, RunLateUpdates and FlushDestroys in that
 * order. The lists have no lock, so they rely on main-thread use.
 */
namespace Engine.Core;

/// <summary>
/// The engine's bookkeeping of behaviour callbacks: who waits for Start, who gets Update and LateUpdate,
/// and what is to be destroyed at the end of the frame.
/// </summary>
internal static class Lifecycle
{
    // Starts queued by starts are run in the same phase, up to this many rounds; the rest wait a frame.
    private const int MaxStartRounds = 16;

    private static readonly BehaviourList _live = new();
    private static readonly List<Behaviour> _pendingStart = new();
    private static readonly List<EngineObject> _pendingDestroy = new();

    public static int LiveCount => _live.Count;

    public static void Invoke(Behaviour behaviour, Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            ReportCallbackFailure(behaviour, e);
        }
    }

    /// <summary>
    /// StartQueued keeps a behaviour that is disabled and enabled again before its Start from being
    /// queued twice.
    /// </summary>
    public static void Enable(Behaviour behaviour)
    {
        _live.Add(behaviour);
        if (!behaviour.IsStarted && !behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            _pendingStart.Add(behaviour);
        }
    }

    public static void Disable(Behaviour behaviour) => _live.Remove(behaviour);

    /// <summary>
    /// Unlike Disable, this also withdraws a Start that is still waiting.
    /// </summary>
    public static void Forget(Behaviour behaviour)
    {
        _live.Remove(behaviour);
        if (behaviour.StartQueued)
        {
            behaviour.StartQueued = false;
            _pendingStart.Remove(behaviour);
        }
    }

    public static void QueueDestroy(EngineObject obj) => _pendingDestroy.Add(obj);

    public static void RunStarts()
    {
        for (var round = 0; round < MaxStartRounds && _pendingStart.Count > 0; round++)
        {
            // Copying and clearing first lets a Start enable other behaviours: they join the
            // emptied list and run next round. In a chain where each Start enables the next, 16
            // run now and the 17th waits.
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var behaviour in batch)
            {
                // An earlier Start in this batch may have destroyed it, and Forget cannot reach
                // the copied array.
                if (!behaviour.IsDestroyed)
                {
                    behaviour.RunStart();
                }
            }
        }
    }

    public static void RunUpdates() => _live.ForEach(UpdateOne);

    public static void RunLateUpdates() => _live.ForEach(LateUpdateOne);

    public static void FlushDestroys()
    {
        // Repeats without a round limit, so objects queued by destroy callbacks go in the same
        // flush.
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var obj in batch)
            {
                obj.IsDestroyPending = false;
                // DestroyImmediate may have destroyed the object while it was queued.
                if (obj.IsAlive())
                {
                    obj.DestroyNow();
                }
            }
        }
    }

    public static void Reset()
    {
        _live.Clear();
        _pendingStart.Clear();
        _pendingDestroy.Clear();
    }

    private static void UpdateOne(Behaviour behaviour)
    {
        // Checked at the moment of the call, since an earlier Update may have disabled this
        // behaviour. One enabled during Update has not started, so its first Update follows its
        // Start in a later frame.
        if (!behaviour.IsStarted || !behaviour.IsActiveAndEnabled)
        {
            return;
        }
        try
        {
            behaviour.RunUpdate();
        }
        catch (Exception e)
        {
            ReportCallbackFailure(behaviour, e);
        }
    }

    private static void LateUpdateOne(Behaviour behaviour)
    {
        if (!behaviour.IsStarted || !behaviour.IsActiveAndEnabled)
        {
            return;
        }
        try
        {
            behaviour.RunLateUpdate();
        }
        catch (Exception e)
        {
            ReportCallbackFailure(behaviour, e);
        }
    }

    /// <summary>
    /// Writes the entry directly instead of through LogException, so that the message also names
    /// the behaviour's type and object.
    /// </summary>
    private static void ReportCallbackFailure(Behaviour behaviour, Exception e) =>
        EngineConsole.Write(LogType.Exception,
            $"{e.GetType().Name}: {e.Message} (in {behaviour.GetType().Name} on \"{behaviour.Name}\")",
            e.StackTrace ?? string.Empty);
}

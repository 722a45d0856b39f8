namespace Engine.Tasks;

/// <summary>
/// A pending wait in the scheduler's list. It is first checked in the update timing of the frame after the one
/// it was registered in, and it completes its task on the main thread while the main-thread context is current,
/// so awaiting continuations run inline there.
/// </summary>
internal abstract class FrameWaiter : TaskCompletionSource
{
    private readonly CancellationToken _token;

    protected FrameWaiter(in FrameStamp now, CancellationToken token)
    {
        _token = token;
        FirstCheckFrame = now.Frame + 1;
    }

    /// <summary>The first frame whose update timing looks at this waiter.</summary>
    protected int FirstCheckFrame { get; set; }

    /// <summary>Checks the waiter once; true when it has ended and leaves the list.</summary>
    public bool Tick(in FrameStamp now)
    {
        if (now.Frame < FirstCheckFrame)
        {
            return false;
        }
        if (_token.IsCancellationRequested)
        {
            OnCanceled();
            TrySetCanceled(_token);
            return true;
        }
        return Check(now);
    }

    /// <summary>Checks the wait itself; completes the task and returns true when it is over.</summary>
    protected abstract bool Check(in FrameStamp now);

    /// <summary>Releases what the waiter holds before its task ends cancelled.</summary>
    protected virtual void OnCanceled()
    {
    }
}

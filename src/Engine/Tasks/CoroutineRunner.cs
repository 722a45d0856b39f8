using System.Collections;
using Engine.Core;

namespace Engine.Tasks;

/// <summary>
/// Runs an <see cref="IEnumerator"/> as a task: stretches between yields run on the main thread, nested routines
/// run inline on a stack, and each yielded wait registers the runner again, so its turn among the waiters is
/// the time of its latest yield.
/// </summary>
internal sealed class CoroutineRunner : FrameWaiter
{
    private readonly List<IEnumerator> _stack = new(2);
    private WaitCondition _condition;

    public CoroutineRunner(in FrameStamp now, IEnumerator routine, CancellationToken token)
        : base(now, token)
    {
        _stack.Add(routine);
    }

    /// <summary>Runs until the routine yields a wait or ends; true when it ended (the task is then complete).</summary>
    public bool Advance(in FrameStamp now)
    {
        while (true)
        {
            var top = _stack[^1];
            object? yielded;
            try
            {
                if (!top.MoveNext())
                {
                    _stack.RemoveAt(_stack.Count - 1);
                    (top as IDisposable)?.Dispose();
                    if (_stack.Count == 0)
                    {
                        TrySetResult();
                        return true;
                    }
                    continue;
                }
                yielded = top.Current;
                if (yielded is IEnumerator nested)
                {
                    _stack.Add(nested);
                    continue;
                }
                _condition = ConditionFor(yielded, now);
            }
            catch (Exception e)
            {
                DisposeAll();
                TrySetException(e);
                return true;
            }
            FirstCheckFrame = now.Frame + 1;
            return false;
        }
    }

    protected override bool Check(in FrameStamp now)
    {
        try
        {
            if (!_condition.IsMet(now))
            {
                return false;
            }
        }
        catch (Exception e)
        {
            DisposeAll();
            TrySetException(e);
            return true;
        }
        if (_condition.Task is { IsCompletedSuccessfully: false } awaited)
        {
            DisposeAll();
            if (awaited.IsCanceled)
            {
                TrySetCanceled();
            }
            else
            {
                TrySetException(awaited.Exception!.InnerExceptions);
            }
            return true;
        }
        if (!Advance(now))
        {
            // A fresh wait takes a fresh turn: the runner goes to the end of the list, checked from next frame.
            FrameScheduler.Register(this);
        }
        return true;
    }

    protected override void OnCanceled() => DisposeAll();

    private static WaitCondition ConditionFor(object? yielded, in FrameStamp now) => yielded switch
    {
        null => WaitCondition.Frames(now, 1),
        WaitForFrames f => WaitCondition.Frames(now, f.Frames),
        WaitForSeconds s => WaitCondition.Seconds(now, s.Seconds, ignoreTimeScale: false),
        WaitForSecondsRealtime s => WaitCondition.Seconds(now, s.Seconds, ignoreTimeScale: true),
        WaitUntilCondition u => WaitCondition.Predicate(u.Predicate, expected: true),
        Task t => WaitCondition.Completion(t),
        _ => throw new NotSupportedException(
            $"a coroutine yielded a {yielded.GetType().Name}; yield null, WaitForFrames, WaitForSeconds, " +
            "WaitForSecondsRealtime, WaitUntilCondition, an IEnumerator or a Task"),
    };

    // Runs the routines' finally blocks, innermost first, when the coroutine ends early.
    private void DisposeAll()
    {
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            try
            {
                (_stack[i] as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e);
            }
        }
        _stack.Clear();
    }
}

using System.Collections;

namespace ChainActionNS;

// The builder operations: each appends one step at the end of the queue and returns the chain. Steps may be
// appended in every state; one appended during a run runs when the loop reaches it.
public sealed partial class ChainAction
{
    /// <summary>Calls the action (a missing one does nothing). Remembered for the result-callback setters.</summary>
    public ChainAction Do(Action action) => AddItem(new ChainActionItemFunction { Action = action }, remember: true);

    /// <summary>Calls the action with the value bound now.</summary>
    public ChainAction Do<T>(Action<T> action, T param) =>
        AddItem(new ChainActionItemFunctionGeneric<T, T, T, T> { Action1 = action, Param1 = param }, remember: true);

    public ChainAction Do<T1, T2>(Action<T1, T2> action, T1 param1, T2 param2) =>
        AddItem(
            new ChainActionItemFunctionGeneric<T1, T2, T1, T1> { Action2 = action, Param1 = param1, Param2 = param2 },
            remember: true);

    public ChainAction Do<T1, T2, T3>(Action<T1, T2, T3> action, T1 param1, T2 param2, T3 param3) =>
        AddItem(
            new ChainActionItemFunctionGeneric<T1, T2, T3, T1>
            {
                Action3 = action, Param1 = param1, Param2 = param2, Param3 = param3,
            },
            remember: true);

    public ChainAction Do<T1, T2, T3, T4>(Action<T1, T2, T3, T4> action, T1 param1, T2 param2, T3 param3, T4 param4) =>
        AddItem(
            new ChainActionItemFunctionGeneric<T1, T2, T3, T4>
            {
                Action4 = action, Param1 = param1, Param2 = param2, Param3 = param3, Param4 = param4,
            },
            remember: true);

    /// <summary>Pauses the chain and calls the action with a callback that resumes it.</summary>
    public ChainAction DoAsync(Action<Action> action) =>
        AddItem(new ChainActionItemActionWithCallback<object, object, object, object> { Action0 = action }, remember: true);

    /// <summary>
    /// Pauses the chain and calls the action with a result callback; each call of it passes the value to the
    /// callback set by <see cref="AddAsyncCB{T}"/> and resumes the chain.
    /// </summary>
    public ChainAction DoAsync<T>(Action<Action<T>> action) =>
        AddItem(new ChainActionItemActionWithCallback<T, T, T, T> { Action1 = action }, remember: true);

    public ChainAction DoAsync<T1, T2>(Action<Action<T1, T2>> action) =>
        AddItem(new ChainActionItemActionWithCallback<T1, T2, T1, T1> { Action2 = action }, remember: true);

    public ChainAction DoAsync<T1, T2, T3>(Action<Action<T1, T2, T3>> action) =>
        AddItem(new ChainActionItemActionWithCallback<T1, T2, T3, T1> { Action3 = action }, remember: true);

    public ChainAction DoAsync<T1, T2, T3, T4>(Action<Action<T1, T2, T3, T4>> action) =>
        AddItem(new ChainActionItemActionWithCallback<T1, T2, T3, T4> { Action4 = action }, remember: true);

    /// <summary>Waits the seconds of scaled game time; a negative or non-number delay fails the step when it runs.</summary>
    public ChainAction DelaySec(float delay) => AddItem(new ChainActionItemDelay { Delay = delay }, remember: false);

    /// <summary>Waits the frames; a negative count fails the step when it runs.</summary>
    public ChainAction DelayFrame(int delayFrame) =>
        AddItem(new ChainActionItemDelayFrame { DelayFrame = delayFrame }, remember: false);

    /// <summary>Waits until the predicate holds, asked first in the next update timing.</summary>
    public ChainAction UpdateUntil(Func<bool> func) => AddItem(new ChainActionItemUpdateUntil { Func = func }, remember: false);

    /// <summary>Starts the task the function returns and waits for it; cancelling the chain does not end that wait.</summary>
    public ChainAction DoTask(Func<Task> func) => AddItem(new ChainActionItemTask { Task = func }, remember: false);

    /// <summary>Runs the frame-loop routine to its end; its first stretch runs when the step starts.</summary>
    public ChainAction DoEnumerator(IEnumerator enumerator) =>
        AddItem(new ChainActionItemEnumerator { Enumerator = enumerator }, remember: false);

    /// <summary>
    /// Pauses the chain until a notice without values is sent under any of the names (the array is read when the
    /// step runs and when it resumes). The chain's listeners go when it resumes or finishes.
    /// </summary>
    public ChainAction WaitUntilListenAnyEvent(string[] eventNames)
    {
        Action? resume = null;
        resume = () =>
        {
            foreach (var name in eventNames)
            {
                NoticeManager.RemoveNotice(name, resume!);
            }
            Resume();
        };
        Action callback = () =>
        {
            foreach (var name in eventNames)
            {
                NoticeManager.RegisterNotice(name, resume, this);
            }
        };
        return AddItem(new ChainActionItemListenEvent { Callback = callback }, remember: false);
    }

    /// <summary>Adds a callback run when the chain is cancelled, before its end callbacks.</summary>
    public ChainAction DoWhenCancel(Action action)
    {
        _onCancel += action;
        return this;
    }

    /// <summary>Adds a callback run whenever the chain finishes: at its end, after a failure and when cancelled.</summary>
    public ChainAction DoWhenEnd(Action action)
    {
        _endCallback += action;
        return this;
    }

    /// <summary>Adds a callback run when a step fails, before the end callbacks.</summary>
    public ChainAction DoWhenError(Action action)
    {
        _onError += action;
        return this;
    }

    private ChainAction AddItem(ChainActionItem item, bool remember)
    {
        _queue.Enqueue(item);
        if (remember)
        {
            _lastItem = item;
        }
        return this;
    }
}

using Engine.Core;

namespace ChainActionNS;

// The result-callback setters act on the step last appended by Do or DoAsync (the waits are not remembered).
public sealed partial class ChainAction
{
    public ChainAction AddAsyncCB<T>(Action<T> callback)
    {
        if (Remembered<ChainActionItemActionWithCallback<T, T, T, T>>(typeof(T).Name) is { } item)
        {
            item.Callback1 = callback;
        }
        return this;
    }

    public ChainAction AddAsyncCB<T1, T2>(Action<T1, T2> callback)
    {
        if (Remembered<ChainActionItemActionWithCallback<T1, T2, T1, T1>>(typeof(T1).Name, typeof(T2).Name) is { } item)
        {
            item.Callback2 = callback;
        }
        return this;
    }

    public ChainAction AddAsyncCB<T1, T2, T3>(Action<T1, T2, T3> callback)
    {
        if (Remembered<ChainActionItemActionWithCallback<T1, T2, T3, T1>>(
                typeof(T1).Name, typeof(T2).Name, typeof(T3).Name) is { } item)
        {
            item.Callback3 = callback;
        }
        return this;
    }

    public ChainAction AddAsyncCB<T1, T2, T3, T4>(Action<T1, T2, T3, T4> callback)
    {
        if (Remembered<ChainActionItemActionWithCallback<T1, T2, T3, T4>>(
                typeof(T1).Name, typeof(T2).Name, typeof(T3).Name, typeof(T4).Name) is { } item)
        {
            item.Callback4 = callback;
        }
        return this;
    }

    /// <summary>On the remembered one-bool <c>DoAsync</c> step: a false result cancels the chain.</summary>
    public ChainAction AddAsyncCBCancelIfFalse()
    {
        if (Remembered<ChainActionItemActionWithCallback<bool, bool, bool, bool>>("bool") is { } item)
        {
            item.Callback1 = result =>
            {
                if (!result)
                {
                    Cancel();
                }
            };
        }
        return this;
    }

    // The remembered step as the class the setter needs, or null after logging why it does not fit.
    private TItem? Remembered<TItem>(params string[] typeNames)
        where TItem : ChainActionItem
    {
        if (_lastItem is null || _lastItem.Type != ChainActionItemType.ActionWithCallback)
        {
            EngineConsole.LogError("ChainAction 传递报错！ 上一个行为不是嵌套回调。");
            return null;
        }
        if (_lastItem is not TItem item)
        {
            EngineConsole.LogError("ChainAction 传递报错！ 上一个回调item不是" + string.Join(",", typeNames) + "类型。");
            return null;
        }
        return item;
    }
}

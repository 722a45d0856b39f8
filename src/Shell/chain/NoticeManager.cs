using System.Buffers;
using Engine.Core;

/// <summary>
/// The process-wide notice bus: handlers without values or with one to three typed values are registered under a
/// name, each with an optional binder; a send calls the handlers of its own signature in registration order.
/// A handler matches a typed send when it accepts the send's declared types (a handler of a base class of a
/// reference type matches; value types must be the same). Main thread only; handlers may register, remove and
/// send while they run, since a send walks a copy of the registrations it started with.
/// </summary>
public static class NoticeManager
{
    private static readonly Dictionary<string, List<NoticeManagerItem>> noticeDict = new(StringComparer.Ordinal);

    public static void RegisterNotice(string notice, Action delegateObj, object? binder) =>
        Register(notice, delegateObj, binder);

    public static void RegisterNotice<T>(string notice, Action<T> delegateObj, object? binder) =>
        Register(notice, delegateObj, binder);

    public static void RegisterNotice<T1, T2>(string notice, Action<T1, T2> delegateObj, object? binder) =>
        Register(notice, delegateObj, binder);

    public static void RegisterNotice<T1, T2, T3>(string notice, Action<T1, T2, T3> delegateObj, object? binder) =>
        Register(notice, delegateObj, binder);

    /// <summary>Removes every registration of the handler under the name, whatever its binder.</summary>
    public static void RemoveNotice(string notice, Action delegateObj) => Remove(notice, delegateObj);

    public static void RemoveNotice<T>(string notice, Action<T> delegateObj) => Remove(notice, delegateObj);

    public static void RemoveNotice<T1, T2>(string notice, Action<T1, T2> delegateObj) => Remove(notice, delegateObj);

    public static void RemoveNotice<T1, T2, T3>(string notice, Action<T1, T2, T3> delegateObj) =>
        Remove(notice, delegateObj);

    /// <summary>Calls the handlers without values registered under the name.</summary>
    public static void SendNotice(string notice) => Send(notice, new Call0());

    /// <summary>Calls the handlers under the name that accept a <typeparamref name="T"/>.</summary>
    public static void SendNotice<T>(string notice, T param) => Send(notice, new Call1<T>(param));

    public static void SendNotice<T1, T2>(string notice, T1 param1, T2 param2) =>
        Send(notice, new Call2<T1, T2>(param1, param2));

    public static void SendNotice<T1, T2, T3>(string notice, T1 param1, T2 param2, T3 param3) =>
        Send(notice, new Call3<T1, T2, T3>(param1, param2, param3));

    /// <summary>Removes the binder's registrations under one name; a null binder does nothing.</summary>
    public static void RemoveNoticeByBinder(string notice, object? binder)
    {
        if (binder is null || !noticeDict.TryGetValue(notice, out var list))
        {
            return;
        }
        RemoveBinder(notice, list, binder);
    }

    /// <summary>Removes the binder's registrations under every name; registrations without a binder stay.</summary>
    public static void Clear(object? binder)
    {
        if (binder is null)
        {
            return;
        }
        List<string>? names = null;
        foreach (var (notice, list) in noticeDict)
        {
            if (HoldsBinder(list, binder))
            {
                (names ??= new List<string>()).Add(notice);
            }
        }
        if (names is null)
        {
            return;
        }
        foreach (var notice in names)
        {
            if (noticeDict.TryGetValue(notice, out var list))
            {
                RemoveBinder(notice, list, binder);
            }
        }
    }

    /// <summary>Forgets every name and registration; also the reset hook for tests.</summary>
    public static void ClearAll() => noticeDict.Clear();

    /// <summary>Whether the name has registrations. Main thread.</summary>
    internal static bool Has(string notice) => noticeDict.ContainsKey(notice);

    /// <summary>The registrations under the name, in order (empty when it has none). Main thread.</summary>
    internal static IReadOnlyList<NoticeManagerItem> RegistrationsOf(string notice) =>
        noticeDict.TryGetValue(notice, out var list) ? list.ToArray() : Array.Empty<NoticeManagerItem>();

    private static void Register(string notice, Delegate? delegateObj, object? binder)
    {
        if (delegateObj is null)
        {
            return;
        }
        if (!noticeDict.TryGetValue(notice, out var list))
        {
            list = new List<NoticeManagerItem>();
            noticeDict.Add(notice, list);
        }
        list.Add(new NoticeManagerItem(delegateObj, binder));
    }

    private static void Remove(string notice, Delegate? delegateObj)
    {
        if (delegateObj is null || !noticeDict.TryGetValue(notice, out var list))
        {
            return;
        }
        list.RemoveAll(item => item.NoticeDelegates.Equals(delegateObj));
        if (list.Count == 0)
        {
            noticeDict.Remove(notice);
        }
    }

    private static bool HoldsBinder(List<NoticeManagerItem> list, object binder)
    {
        foreach (var item in list)
        {
            if (ReferenceEquals(item.Binder, binder))
            {
                return true;
            }
        }
        return false;
    }

    private static void RemoveBinder(string notice, List<NoticeManagerItem> list, object binder)
    {
        list.RemoveAll(item => ReferenceEquals(item.Binder, binder));
        if (list.Count == 0)
        {
            noticeDict.Remove(notice);
        }
    }

    // Walks a pooled copy of the name's registrations, so handlers may change the list while the send runs.
    private static void Send<TCall>(string notice, TCall call)
        where TCall : struct, INoticeCall
    {
        if (!noticeDict.TryGetValue(notice, out var list) || list.Count == 0)
        {
            return;
        }
        var count = list.Count;
        var items = ArrayPool<NoticeManagerItem>.Shared.Rent(count);
        list.CopyTo(items);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    call.Invoke(items[i].NoticeDelegates);
                }
                catch (Exception e)
                {
                    LogFailure(e);
                }
            }
        }
        finally
        {
            ArrayPool<NoticeManagerItem>.Shared.Return(items, clearArray: true);
        }
    }

    private static void LogFailure(Exception e) =>
        EngineConsole.LogError("NoticeManager.SendNotice 执行委托时发生异常: " + e.Message);

    // One send's values; calls a handler only when it is of the send's signature.
    private interface INoticeCall
    {
        void Invoke(Delegate handler);
    }

    private readonly struct Call0 : INoticeCall
    {
        public void Invoke(Delegate handler)
        {
            if (handler is Action action)
            {
                action();
            }
        }
    }

    private readonly struct Call1<T>(T param) : INoticeCall
    {
        public void Invoke(Delegate handler)
        {
            if (handler is Action<T> action)
            {
                action(param);
            }
        }
    }

    private readonly struct Call2<T1, T2>(T1 param1, T2 param2) : INoticeCall
    {
        public void Invoke(Delegate handler)
        {
            if (handler is Action<T1, T2> action)
            {
                action(param1, param2);
            }
        }
    }

    private readonly struct Call3<T1, T2, T3>(T1 param1, T2 param2, T3 param3) : INoticeCall
    {
        public void Invoke(Delegate handler)
        {
            if (handler is Action<T1, T2, T3> action)
            {
                action(param1, param2, param3);
            }
        }
    }
}

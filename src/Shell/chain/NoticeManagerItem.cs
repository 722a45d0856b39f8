/// <summary>One registration on the notice bus: the handler, kept without its signature, and its binder.</summary>
internal readonly struct NoticeManagerItem
{
    public NoticeManagerItem(Delegate noticeDelegates, object? binder)
    {
        NoticeDelegates = noticeDelegates;
        Binder = binder;
    }

    /// <summary>The handler; a send calls it only when it is of the sending signature.</summary>
    public Delegate NoticeDelegates { get; }

    /// <summary>The owner of the registration, compared by identity, or null.</summary>
    public object? Binder { get; }
}

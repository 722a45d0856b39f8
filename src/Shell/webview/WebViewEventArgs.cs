using Engine.Lua;

/// <summary>An event of a <see cref="WebViewWrapper"/> as the scripts receive it; every text is absent unless set.</summary>
[ScriptVisible]
public sealed class WebViewEventArgs
{
    public WebViewEventType EventType;

    public string? Url;

    public string? Title;

    public string? Message;

    public string? Error;

    public string? NativeErrorCode;

    /// <summary><see cref="EventType"/> as a number.</summary>
    public int EventTypeInt => (int)EventType;

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "EventType: {0}, Url: {1}, Title: {2}, Message: {3}, Error: {4}, NativeErrorCode: {5}",
            EventType, Url, Title, Message, Error, NativeErrorCode);
}

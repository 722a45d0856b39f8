/// <summary>The kinds of <see cref="WebViewEventArgs"/>. Only PageLoadFinished, PageLoadFailed and CloseRequested are raised.</summary>
public enum WebViewEventType
{
    PageLoadFinished = 0,
    PageLoadFailed = 1,
    UrlChanged = 2,
    TitleChanged = 3,
    MessageEmitted = 4,
    ConsoleMessageLogged = 5,
    CloseRequested = 6,
}

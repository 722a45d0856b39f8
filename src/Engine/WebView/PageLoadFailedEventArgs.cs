namespace Engine.WebView;

/// <summary>
/// A page could not be loaded. <see cref="ToString"/> gives the browser's error text (for example
/// "net::ERR_CONNECTION_REFUSED"); <see cref="Url"/> is the address that failed, which may carry a query.
/// </summary>
public sealed class PageLoadFailedEventArgs : EventArgs
{
    public PageLoadFailedEventArgs(string errorText, string? url)
    {
        ErrorText = errorText ?? string.Empty;
        Url = url;
    }

    public string ErrorText { get; }

    public string? Url { get; }

    public override string ToString() => ErrorText;
}

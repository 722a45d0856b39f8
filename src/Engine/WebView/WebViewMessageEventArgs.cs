namespace Engine.WebView;

/// <summary>
/// A text posted by the page's JavaScript with <c>window.webViewHost.postMessage(text)</c>. The page is outside input:
/// the text may be anything up to <see cref="WebViewLimits.MaxMessageChars"/> characters (longer ones are dropped).
/// </summary>
public sealed class WebViewMessageEventArgs : EventArgs
{
    public WebViewMessageEventArgs(string value)
    {
        Value = value ?? string.Empty;
    }

    public string Value { get; }
}

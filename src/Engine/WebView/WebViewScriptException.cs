namespace Engine.WebView;

/// <summary>A script run in a page threw, or could not be run; the message is the page's error text.</summary>
public sealed class WebViewScriptException : Exception
{
    public WebViewScriptException()
    {
    }

    public WebViewScriptException(string message)
        : base(message)
    {
    }

    public WebViewScriptException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

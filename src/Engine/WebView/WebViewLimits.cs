namespace Engine.WebView;

/// <summary>Caps that keep a page, which is outside input, from flooding the app.</summary>
public static class WebViewLimits
{
    /// <summary>Longest page message passed on, in UTF-16 characters; longer ones are dropped with a warning.</summary>
    public const int MaxMessageChars = 64 * 1024;

    /// <summary>Largest page viewport side in pixels (the texture holding the page stays within the renderer's limits).</summary>
    public const int MaxViewportSide = 4096;
}

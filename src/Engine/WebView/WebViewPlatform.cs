using Engine.Core;

namespace Engine.WebView;

/// <summary>
/// Where <see cref="CanvasWebView"/> gets its views. The app sets the headless-browser provider; tests set a
/// <see cref="FakeWebViewProvider"/>; with none set a web view logs one error and stays uninitialised. Main thread.
/// </summary>
public static class WebViewPlatform
{
    /// <summary>The provider of views, or null when this build has none.</summary>
    public static IWebViewProvider? Provider { get; set; }

    /// <summary>Test hook: no provider.</summary>
    public static void Reset() => Provider = null;

    internal static IWebView? TryCreate(int width, int height, string owner)
    {
        if (Provider is not { } provider)
        {
            EngineConsole.LogError($"[WebView] {owner}: no web view is available in this run");
            return null;
        }
        try
        {
            return provider.CreateView(width, height);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            EngineConsole.LogError($"[WebView] {owner}: the web view could not be created: {e.Message}");
            return null;
        }
    }
}

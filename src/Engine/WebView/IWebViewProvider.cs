namespace Engine.WebView;

/// <summary>Makes the views behind <see cref="CanvasWebView"/> components: the headless browser in the app, a fake in tests.</summary>
public interface IWebViewProvider
{
    /// <summary>
    /// A new view of the given viewport size (pixels). It reports <see cref="IWebView.IsInitialized"/> on a later frame,
    /// raising <see cref="IWebView.Initialized"/> then. Main thread, during a running host.
    /// </summary>
    IWebView CreateView(int width, int height);
}

using Engine.UI;

namespace Engine.WebView;

/// <summary>
/// One page shown through a texture: the view handle of a <see cref="CanvasWebView"/>. Every member is main-thread
/// only; events are raised on the main thread in the Input phase, and tasks end there too (their awaits resume in the
/// update timing). Operations before <see cref="IsInitialized"/> throw <see cref="InvalidOperationException"/>.
/// Page coordinates are viewport pixels from the top-left corner.
/// </summary>
public interface IWebView : IDisposable
{
    /// <summary>True once the page is ready for operations; stays false after <see cref="IDisposable.Dispose"/>.</summary>
    bool IsInitialized { get; }

    /// <summary>The current page's address, or null before the first page.</summary>
    string? Url { get; }

    /// <summary>The current page's title, or null before the first page.</summary>
    string? Title { get; }

    /// <summary>Viewport width in pixels.</summary>
    int Width { get; }

    /// <summary>Viewport height in pixels.</summary>
    int Height { get; }

    /// <summary>The latest frame of the page (the view owns it; its <see cref="Texture2D.Version"/> changes with each frame).</summary>
    Texture2D Texture { get; }

    /// <summary>Scripts run at the start of every page loaded from now on, in the order added.</summary>
    IReadOnlyList<string> PageLoadScripts { get; }

    /// <summary>Raised once, when the view becomes initialised.</summary>
    event EventHandler? Initialized;

    /// <summary>Load progress of the pages this view was asked to load (and of pages the page itself opens).</summary>
    event EventHandler<ProgressChangedEventArgs>? LoadProgressChanged;

    /// <summary>A page could not be loaded; raised before the failed-then-finished progress ends.</summary>
    event EventHandler<PageLoadFailedEventArgs>? PageLoadFailed;

    /// <summary>The page posted a text with <c>window.webViewHost.postMessage</c>.</summary>
    event EventHandler<WebViewMessageEventArgs>? MessageEmitted;

    /// <summary>The page called <c>window.close()</c>.</summary>
    event EventHandler? CloseRequested;

    /// <summary>Starts loading an address.</summary>
    void LoadUrl(string url);

    /// <summary>Loads an HTML text as a page of its own (through a data address), so its page-load scripts run.</summary>
    void LoadHtml(string html);

    /// <summary>Runs a script in the page; <paramref name="callback"/>, when given, receives the result as text on a later frame.</summary>
    void ExecuteJavaScript(string javaScript, Action<string>? callback);

    /// <summary>Runs a script in the page; the task ends with the result as text, or fails with the page's error.</summary>
    Task<string> ExecuteJavaScript(string javaScript);

    void Reload();

    /// <summary>Goes back one page; nothing when there is none.</summary>
    void GoBack();

    /// <summary>Clicks at a viewport pixel; the page takes the input focus.</summary>
    void Click(int x, int y);

    /// <summary>Clicks at a point given in 0..1 of the viewport from the top-left corner; the page takes the input focus.</summary>
    void ClickNormalized(float normalizedX, float normalizedY);

    /// <summary>Appends a page-load script; it runs from the next page load on.</summary>
    void AddPageLoadScript(string script);

    /// <summary>Ends when the next page load finishes (failed loads finish too, on their error page).</summary>
    Task WaitForNextPageLoadToFinish();

    /// <summary>Forwards the pointer at a viewport point (left button).</summary>
    void SendPointer(WebViewPointerKind kind, float x, float y);

    /// <summary>Forwards typed text to the focused element of the page.</summary>
    void SendText(string text);

    /// <summary>Forwards a key (pressed and released) to the focused element of the page.</summary>
    void SendKey(WebViewKey key);

    /// <summary>Changes the viewport size; the page lays out again and the texture follows.</summary>
    void Resize(int width, int height);
}

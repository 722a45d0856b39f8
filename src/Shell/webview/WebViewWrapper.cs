using Engine.Core;
using Engine.Lua;
using Engine.UI;
using Engine.WebView;

/// <summary>
/// The scripts' handle on one web page inside the UI: binds to the <see cref="CanvasWebView"/> on a window's object,
/// loads pages, runs JavaScript, clicks into the page, and reports finished loads, failed loads and close requests to
/// <see cref="OnEvent"/>. A load that reported a failure is not reported as finished and its page stays hidden. Every
/// page gets a click listener whose reports are only logged. Owned by the script that made it; ends with
/// <see cref="Dispose"/>. Main thread.
/// </summary>
[ScriptVisible]
public sealed partial class WebViewWrapper
{
    private CanvasWebView? _webViewComponent;
    private IWebView? _webView;
    private RawImage? _rawImg;
    private WebViewState _state = WebViewState.Uninitialized;
    private bool _disposed;
    private bool _loadFailedFlag;

    /// <summary>The scripts' event callback; an event with none set is dropped.</summary>
    public Action<WebViewEventArgs>? OnEvent;

    /// <summary>Called once the view is initialised.</summary>
    public Action? OnInitFinished;

    /// <summary>A new wrapper whose <see cref="OnEvent"/> is <paramref name="onEvent"/>.</summary>
    public static WebViewWrapper Create(Action<WebViewEventArgs>? onEvent) => new() { OnEvent = onEvent };

    public WebViewState State => _state;

    /// <summary>The scene node of the bound component; none when none is bound.</summary>
    public Transform? Transform => _webViewComponent.IsAlive() ? _webViewComponent.Transform : null;

    /// <summary>The view's current address; "" without a view or before its first page.</summary>
    public string Url => View?.Url ?? string.Empty;

    /// <summary>The view's current page title; "" without a view or before its first page.</summary>
    public string Title => View?.Title ?? string.Empty;

    /// <summary>A view is held and reports itself initialised.</summary>
    public bool IsInitialized => View is { IsInitialized: true };

    // A view whose component was destroyed with its window has ended too.
    private IWebView? View => _webView is not null && _webViewComponent.IsAlive() ? _webView : null;

    /// <summary>
    /// Binds to the web view component on <paramref name="parent"/> and the raw image of its view child, activates
    /// the object and waits for the view: <see cref="OnInitFinished"/> is called when it is ready. A failed check
    /// logs one line and changes nothing.
    /// </summary>
    public void Init(SceneObject? parent)
    {
        if (!parent.IsAlive())
        {
            EngineConsole.LogError("WebViewWrapper: 父节点不能为空");
            return;
        }
        if (_disposed)
        {
            EngineConsole.LogError("WebViewWrapper: 已销毁，无法初始化");
            return;
        }
        if (_state != WebViewState.Uninitialized)
        {
            EngineConsole.LogWarning("WebViewWrapper: 已经初始化过了");
            return;
        }
        _webViewComponent = parent.GetComponent<CanvasWebView>();
        if (!_webViewComponent.IsAlive())
        {
            EngineConsole.LogError("WebViewWrapper: 父节点 " + parent.Name + " 上没有 CanvasWebView 组件");
            return;
        }
        _rawImg = _webViewComponent.FindChildComponent<RawImage>(CanvasWebView.ViewChildName);
        if (!_rawImg.IsAlive())
        {
            EngineConsole.LogError("WebViewWrapper: 父节点 " + parent.Name + " 下没有网页图像 " + CanvasWebView.ViewChildName);
            return;
        }
        _webViewComponent.SetGoActive(true);
        _webViewComponent.Initialized += OnWebViewInitialized;
        _state = WebViewState.Initializing;
        // A component whose view was already up raises nothing more: take its view now.
        if (_webViewComponent.WebView is not null)
        {
            OnWebViewInitialized(_webViewComponent, EventArgs.Empty);
        }
    }

    /// <summary>
    /// Ends the wrapper (the first call only): the component is destroyed with its view, the callback dropped, and no
    /// more events arrive.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _state = WebViewState.Disposed;
        DetachEvents();
        if (_webViewComponent is { } component)
        {
            component.Initialized -= OnWebViewInitialized;
            if (component.IsAlive())
            {
                EngineObject.Destroy(component);
            }
            _webViewComponent = null;
        }
        _webView = null;
        OnEvent = null;
    }

    private void OnWebViewInitialized(object? sender, EventArgs e)
    {
        // A view that comes up after Dispose must not bring the wrapper back.
        if (_disposed || _state != WebViewState.Initializing || _webViewComponent is not { } component)
        {
            return;
        }
        component.Initialized -= OnWebViewInitialized;
        _webView = component.WebView;
        AttachEvents();
        ListenForClickEvents();
        _state = WebViewState.Initialized;
        OnInitFinished?.Invoke();
    }

    private void AttachEvents()
    {
        if (_webView is not { } view)
        {
            return;
        }
        view.LoadProgressChanged += WebView_LoadProgressChanged;
        view.PageLoadFailed += WebView_LoadFailed;
        view.MessageEmitted += WebView_MessageEmitted;
        view.CloseRequested += WebView_CloseRequested;
    }

    private void DetachEvents()
    {
        if (_webView is not { } view)
        {
            return;
        }
        view.LoadProgressChanged -= WebView_LoadProgressChanged;
        view.PageLoadFailed -= WebView_LoadFailed;
        view.MessageEmitted -= WebView_MessageEmitted;
        view.CloseRequested -= WebView_CloseRequested;
    }

    private bool CheckInitialized()
    {
        if (_disposed)
        {
            EngineConsole.LogError("WebViewWrapper: 已销毁");
            return false;
        }
        if (View is not { IsInitialized: true })
        {
            EngineConsole.LogWarning("WebViewWrapper: WebView 未初始化");
            return false;
        }
        return true;
    }
}

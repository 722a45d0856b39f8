using Engine.Core;
using Engine.UI;
using Engine.WebView;

public sealed partial class WebViewWrapper
{
    // Posts each click in the page, seen in the capture phase so a page handler that stops it cannot hide it.
    internal const string ClickListenerScript =
        "(function () {\n" +
        "  document.addEventListener('click', function (e) {\n" +
        "    var t = e.target || {};\n" +
        "    var cls = typeof t.className === 'string' ? t.className : '';\n" +
        "    var msg = { type: 'click', id: t.id || '', className: cls, tagName: t.tagName || '', x: e.clientX, y: e.clientY };\n" +
        "    window.webViewHost.postMessage(JSON.stringify(msg));\n" +
        "  }, true);\n" +
        "})();";

    /// <summary>Adds one more copy of the click listener to the page-load scripts (from the next page on).</summary>
    public void ListenForClickEvents() => Guarded("ListenForClickEvents", view =>
    {
        view.AddPageLoadScript(ClickListenerScript);
        EngineConsole.Log("WebViewWrapper: 已添加点击监听脚本");
    });

    /// <summary>Shows the page image (opaque white). Nothing without a view image.</summary>
    public void SetWebViewColorWhite() => SetImageColor(new Color(1f, 1f, 1f, 1f));

    /// <summary>Hides the page image (transparent black). Nothing without a view image.</summary>
    public void SetWebViewColorClear() => SetImageColor(new Color(0f, 0f, 0f, 0f));

    /// <summary>Loads an address; the page stays hidden until a load finishes without a reported failure.</summary>
    public void LoadUrl(string url)
    {
        if (!CheckInitialized())
        {
            return;
        }
        if (_state != WebViewState.Initialized)
        {
            EngineConsole.LogError("WebViewWrapper: WebView 未初始化");
            return;
        }
        try
        {
            _loadFailedFlag = false;
            View!.LoadUrl(url);
            SetWebViewColorClear();
        }
        catch (Exception e)
        {
            EngineConsole.LogError("WebViewWrapper: LoadUrl 失败 - " + e.Message);
        }
    }

    /// <summary>Loads an HTML text as a page (its page-load scripts run); the failure flag and the image stay as they are.</summary>
    public void LoadHtml(string html) => Guarded("LoadHtml", view => view.LoadHtml(html));

    /// <summary>Runs a script in the page; <paramref name="callback"/>, when given, receives the result text.</summary>
    public void ExecuteJavaScript(string javaScript, Action<string>? callback) =>
        Guarded("ExecuteJavaScript", view => view.ExecuteJavaScript(javaScript, callback));

    /// <summary>
    /// Returns at once; runs the script and hands its result text to <paramref name="callback"/> on a later frame. A
    /// failed evaluation is logged and gives the callback an absent text; a callback that throws is logged only.
    /// Nothing at all happens without a callback.
    /// </summary>
    public void ExecuteJavaScriptAsync(string javaScript, Action<string?>? callback)
    {
        if (!CheckInitialized() || callback is null)
        {
            return;
        }
        _ = RunJavaScriptAsync(View!, javaScript, callback);
    }

    public void Reload() => Guarded("Reload", view => view.Reload());

    public void GoBack() => Guarded("GoBack", view => view.GoBack());

    /// <summary>Clicks at a pixel of the page (from its top-left corner).</summary>
    public void Click(int x, int y) => Guarded("Click", view => view.Click(x, y));

    /// <summary>Clicks at a point of the page given in 0..1 from its top-left corner.</summary>
    public void ClickNormalized(float normalizedX, float normalizedY) =>
        Guarded("ClickNormalized", view => view.ClickNormalized(normalizedX, normalizedY));

    /// <summary>Shows or hides the component's page; needs only a bound component.</summary>
    public void SetVisible(bool visible)
    {
        if (_disposed || !_webViewComponent.IsAlive())
        {
            return;
        }
        try
        {
            _webViewComponent.Visible = visible;
        }
        catch (Exception e)
        {
            EngineConsole.LogError("WebViewWrapper: SetVisible 失败 - " + e.Message);
        }
    }

    /// <summary>Appends a script run at the start of every page from the next load on.</summary>
    public void AddPageLoadScript(string script) => Guarded("AddPageLoadScript", view => view.AddPageLoadScript(script));

    /// <summary>Returns at once; calls <paramref name="callback"/> when the view's next page load ends.</summary>
    public void WaitForPageLoad(Action? callback)
    {
        if (!CheckInitialized() || callback is null)
        {
            return;
        }
        _ = WaitForPageLoadAsync(View!, callback);
    }

    private async Task RunJavaScriptAsync(IWebView view, string javaScript, Action<string?> callback)
    {
        string result;
        try
        {
            result = await view.ExecuteJavaScript(javaScript);
        }
        catch (Exception e) when (!_disposed)
        {
            EngineConsole.LogError("WebViewWrapper: ExecuteJavaScriptAsync 失败 - " + e.Message);
            CallQuietly(callback, null);
            return;
        }
        catch (Exception)
        {
            // The view ended with the wrapper; the script that disposed it expects no more calls.
            return;
        }
        if (!_disposed)
        {
            CallQuietly(callback, result);
        }
    }

    private static void CallQuietly(Action<string?> callback, string? result)
    {
        try
        {
            callback(result);
        }
        catch (Exception e)
        {
            // The callback already had its one call: a failure in it is only reported.
            EngineConsole.LogError("WebViewWrapper: ExecuteJavaScriptAsync 失败 - " + e.Message);
        }
    }

    private async Task WaitForPageLoadAsync(IWebView view, Action callback)
    {
        try
        {
            await view.WaitForNextPageLoadToFinish();
            if (_disposed)
            {
                return;
            }
            EngineConsole.Log("WebViewWrapper: 页面加载完成");
            callback();
        }
        catch (Exception e) when (!_disposed)
        {
            EngineConsole.LogError("WebViewWrapper: WaitForPageLoad 失败 - " + e.Message);
        }
    }

    private void Guarded(string operation, Action<IWebView> action)
    {
        if (!CheckInitialized())
        {
            return;
        }
        try
        {
            action(View!);
        }
        catch (Exception e)
        {
            EngineConsole.LogError("WebViewWrapper: " + operation + " 失败 - " + e.Message);
        }
    }

    private void SetImageColor(Color color)
    {
        if (_rawImg.IsAlive())
        {
            _rawImg.Color = color;
        }
    }
}

/*
 * Turns the web view's callbacks into log lines and the WebViewEventArgs handed to OnEvent. A page
 * message goes through HandleClickUI, which parses it and scales the click to the view's rect, and
 * on to RaycastClick, which logs the UI found there. Load callbacks share _loadFailedFlag with
 * LoadUrl: a failure sets it, and a Finished that follows is then not reported as success. Events
 * leave through Raise, which drops them once the wrapper is disposed.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.UI;
using Engine.WebView;

public sealed partial class WebViewWrapper
{
    /// <summary>
    /// Static, so all wrappers share this one buffer; RaycastClick empties it after each use, which
    /// keeps it from holding scene objects between clicks.
    /// </summary>
    private static readonly List<RaycastResult> _hits = new();

    // Page messages are outside input: they are logged (capped, escaped) and read as click reports, nothing more.
    private void WebView_MessageEmitted(object? sender, WebViewMessageEventArgs e)
    {
        EngineConsole.Log("WebViewWrapper: 收到JavaScript消息 - " + WebViewLogText.Message(e.Value));
        HandleClickUI(e.Value);
    }

    private void HandleClickUI(string message)
    {
        ClickMessage? click;
        try
        {
            // Text that is not JSON, or a null message, throws here and ends as one logged error.
            click = ClickMessage.FromJson(message);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            EngineConsole.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "WebViewWrapper: 解析点击消息失败 - {0}", WebViewLogText.Message(e.Message)));
            return;
        }
        // JSON null gives no record, and an object without a type leaves it "", so messages of
        // other kinds end here without a log line.
        if (click is null || click.type != "click" || !_webViewComponent.IsAlive())
        {
            return;
        }
        var rect = ((RectTransform)_webViewComponent.Transform).Rect;
        // Both sizes are divisors below; a zero would make the point infinite or NaN.
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            EngineConsole.LogWarning("WebViewWrapper: WebView rect 尺寸为0，无法归一化点击坐标");
            return;
        }
        // Page y grows downward, so it is flipped: in an 800 by 600 rect a click at (200, 150)
        // becomes (0.25, 0.75).
        var normalized = new Vector2(click.x / rect.Width, 1f - click.y / rect.Height);
        EngineConsole.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "WebViewWrapper: 点击归一化坐标 - {0}  rectSize:{1}", PointText(normalized), rect));
        RaycastClick(normalized);
    }

    // Diagnostic only: names the UI under the click; the click itself has already reached the page.
    private void RaycastClick(Vector2 normalizedPos)
    {
        if (!_webViewComponent.IsAlive() || _webViewComponent.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }
        var screenPoint = new Vector2(normalizedPos.X * Screen.Width, normalizedPos.Y * Screen.Height);
        EventSystem.RaycastAll(screenPoint, _hits);
        foreach (var hit in _hits)
        {
            // Hits outside the web view's own canvas are skipped.
            if (hit.SceneObject is { } hitObject && IsUnder(hitObject.Transform, canvas))
            {
                EngineConsole.Log("WebViewWrapper: 点击到 UI - " + hitObject.Name);
            }
        }
        _hits.Clear();
    }

    private void WebView_LoadProgressChanged(object? sender, ProgressChangedEventArgs e)
    {
        switch (e.Type)
        {
            case ProgressChangeType.Started:
                _loadFailedFlag = false;
                break;
            case ProgressChangeType.Failed:
            {
                _loadFailedFlag = true;
                var url = View?.Url ?? string.Empty;
                var args = new WebViewEventArgs
                {
                    EventType = WebViewEventType.PageLoadFailed,
                    Url = url,
                    Error = "页面加载失败",
                    NativeErrorCode = "ProgressChangeType.Failed",
                };
                EngineConsole.LogWarning("WebViewWrapper: 页面加载失败 (ProgressChangeType.Failed) - URL: " + WebViewLogText.Url(url));
                Raise(args);
                break;
            }
            // The guard makes order matter: after Started, Failed, Finished the flag is true, so
            // this case is passed over and the next one only resets the flag, with no event and
            // the image left as it was.
            case ProgressChangeType.Finished when !_loadFailedFlag:
            {
                var url = View?.Url ?? string.Empty;
                var title = View?.Title ?? string.Empty;
                var args = new WebViewEventArgs { EventType = WebViewEventType.PageLoadFinished, Url = url, Title = title };
                EngineConsole.Log("WebViewWrapper: 页面加载成功（无法验证HTTP状态码，但有标题） - URL: " + WebViewLogText.Url(url) +
                    ", Title: " + WebViewLogText.Message(title));
                Raise(args);
                // Undoes the transparent image that LoadUrl sets, so the page appears only after a
                // load that counted as successful.
                SetWebViewColorWhite();
                break;
            }
            case ProgressChangeType.Finished:
                _loadFailedFlag = false;
                break;
        }
    }

    private void WebView_LoadFailed(object? sender, PageLoadFailedEventArgs e)
    {
        // Set before raising, so a Finished arriving after this failure does not report the page
        // as loaded.
        _loadFailedFlag = true;
        var code = e.ToString();
        var args = new WebViewEventArgs
        {
            EventType = WebViewEventType.PageLoadFailed,
            Error = "页面加载失败，错误代码: " + code,
            NativeErrorCode = code,
        };
        EngineConsole.LogWarning("WebViewWrapper: 页面加载失败 (LoadFailed事件) - URL: " + WebViewLogText.Url(View?.Url) + ", 错误代码: " + code);
        Raise(args);
    }

    private void WebView_CloseRequested(object? sender, EventArgs e) =>
        Raise(new WebViewEventArgs { EventType = WebViewEventType.CloseRequested });

    private void Raise(WebViewEventArgs args)
    {
        if (!_disposed)
        {
            OnEvent?.Invoke(args);
        }
    }

    /// <summary>
    /// The walk starts at the node itself, so the canvas's own object counts as under it; running
    /// out of parents gives false.
    /// </summary>
    private static bool IsUnder(Transform node, Canvas canvas)
    {
        for (var above = node; above is not null; above = above.Parent)
        {
            if (ReferenceEquals(above, canvas.Transform))
            {
                return true;
            }
        }
        return false;
    }

    private static string PointText(Vector2 point) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({point.X:F2}, {point.Y:F2})");
}

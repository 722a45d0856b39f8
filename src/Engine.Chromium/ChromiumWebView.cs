/*
 * Drives one browser page over the DevTools connection: public methods check thread and state,
 * then turn the request into protocol commands. Commands whose answer does not matter go through
 * Send; those with an answer run on a worker, which brings script results back through the pump
 * and navigation answers through the event channel. The constructor only starts the
 * initialisation, so calls are refused until IsInitialized is set, and again once the browser ends
 * or the view is disposed.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Engine.Core;
using Engine.UI;
using Engine.WebView;

namespace Engine.Chromium;

/// <summary>
/// One page of the headless browser: a target of its own, shown through the page's screencast (JPEG frames decoded
/// off the main thread into <see cref="Texture"/>), with the pointer and typed text forwarded as input events. Page
/// messages come through a binding that a page-load script exposes as <c>window.webViewHost.postMessage</c>, and
/// <c>window.close()</c> is turned into a close request. Loads the view did not ask for while the browser's error
/// page is shown (its own retries) raise nothing. Main thread, but for the browser's answers, which are handed over
/// through a <see cref="WebViewEventPump"/>.
/// </summary>
public sealed partial class ChromiumWebView : WebViewEvents, IWebView
{
    internal const string MessageBinding = "__webViewHostPost";
    internal const string CloseBinding = "__webViewHostClose";

    // Runs first in every page: the host bridge, and window.close as a request to the host.
    private const string BridgeScript =
        "(function () {\n" +
        "  var post = window." + MessageBinding + ", close = window." + CloseBinding + ";\n" +
        "  Object.defineProperty(window, 'webViewHost', { value: Object.freeze({ postMessage: function (m) { post(String(m)); } }) });\n" +
        "  window.close = function () { close(''); };\n" +
        "})();";

    private readonly ChromiumBrowser _browser;
    private readonly DevToolsConnection _connection;
    private readonly ChromiumOptions _options;
    private readonly WebViewEventPump _pump = new();
    private readonly List<string> _pageLoadScripts = new();
    /// <summary>
    /// Unbounded, so TryWrite does not wait for the reader. Navigation answers are written here
    /// from worker threads, hence only the reading side is declared single.
    /// </summary>
    private readonly Channel<(string Method, JsonElement Params)> _events =
        Channel.CreateUnbounded<(string, JsonElement)>(new UnboundedChannelOptions { SingleReader = true });
    private string? _targetId;
    private string? _sessionId;
    /// <summary>
    /// Volatile because the main thread sets it while the decoding worker reads it.
    /// </summary>
    private volatile bool _disposed;

    internal ChromiumWebView(ChromiumBrowser browser, int width, int height, ChromiumOptions options)
    {
        _browser = browser;
        _connection = browser.Connection;
        _options = options;
        Width = width;
        Height = height;
        Texture = new Texture2D(width, height, "WebView");
        // Subscribed before the initialisation starts, so an end of the browser during it is
        // noticed too.
        _connection.Closed += OnBrowserClosed;
        _ = Task.Run(InitializeAsync);
    }

    public bool IsInitialized { get; private set; }

    public string? Url { get; private set; }

    public string? Title { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public Texture2D Texture { get; }

    public IReadOnlyList<string> PageLoadScripts => _pageLoadScripts;

    /// <summary>Frames shown so far (for measurements).</summary>
    public int FramesShown { get; private set; }

    /// <summary>Loads an http, https, data or about address; any other scheme (a local file above all) is refused.</summary>
    public void LoadUrl(string url)
    {
        CheckReady();
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address)
            || address.Scheme is not ("http" or "https" or "data" or "about"))
        {
            throw new ArgumentException("only http, https, data and about addresses are loaded in a web view", nameof(url));
        }
        Navigate(url);
    }

    public void LoadHtml(string html)
    {
        CheckReady();
        ArgumentNullException.ThrowIfNull(html);
        // Base64 keeps characters such as # and % in the markup from being read as parts of the
        // address; "<p>" travels as "PHA+".
        Navigate("data:text/html;charset=utf-8;base64," + Convert.ToBase64String(Encoding.UTF8.GetBytes(html)));
    }

    public void ExecuteJavaScript(string javaScript, Action<string>? callback)
    {
        // A wrong thread, a view that is not ready or a null script throws here, straight to the
        // caller; only later failures end in the task.
        var task = ExecuteJavaScript(javaScript);
        if (callback is not null)
        {
            _ = DeliverAsync(task, callback);
        }
    }

    public Task<string> ExecuteJavaScript(string javaScript)
    {
        CheckReady();
        ArgumentNullException.ThrowIfNull(javaScript);
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = Task.Run(async () =>
        {
            try
            {
                var result = await EvaluateAsync(javaScript).ConfigureAwait(false);
                // Completed from the pump rather than from this worker, so the result is handed
                // over in step with the view's other main-thread work.
                _pump.Post(() => done.TrySetResult(result));
            }
            catch (Exception e) when (e is WebViewScriptException or DevToolsException or IOException)
            {
                // Callers have one exception type to catch: a refused command or a broken pipe is
                // wrapped, with the first exception kept inside.
                _pump.Post(() => done.TrySetException(e is WebViewScriptException ? e : new WebViewScriptException(e.Message, e)));
            }
        });
        return done.Task;
    }

    public void Reload()
    {
        CheckReady();
        // Counted before the command goes out, so the load is already known as requested when its
        // first events arrive.
        Interlocked.Increment(ref _requestedLoads);
        Send("Page.reload", new JsonObject());
    }

    public void GoBack()
    {
        CheckReady();
        _ = Task.Run(async () =>
        {
            try
            {
                var history = await _connection.Call("Page.getNavigationHistory", null, _sessionId).ConfigureAwait(false);
                var index = history.GetProperty("currentIndex").GetInt32();
                // Index 0 is the oldest entry, so there is nothing to go back to. Leaving before
                // the count is raised matters: no load would follow to match it. With currentIndex
                // 2 the target is entries[1], named to the browser by its id and not by its
                // position.
                if (index <= 0)
                {
                    return;
                }
                var entry = history.GetProperty("entries")[index - 1].GetProperty("id").GetInt32();
                Interlocked.Increment(ref _requestedLoads);
                await _connection.Call("Page.navigateToHistoryEntry", new JsonObject { ["entryId"] = entry }, _sessionId).ConfigureAwait(false);
            }
            catch (Exception e) when (e is DevToolsException or IOException or KeyNotFoundException or InvalidOperationException)
            {
                EngineConsole.LogWarning("[WebView] going back failed: " + e.Message);
            }
        });
    }

    public void Click(int x, int y)
    {
        CheckReady();
        // The move comes first so that the page sees the pointer arrive at the spot before the
        // press, as with a real mouse.
        MouseEvent("mouseMoved", x, y, buttons: 0);
        MouseEvent("mousePressed", x, y, buttons: 1);
        MouseEvent("mouseReleased", x, y, buttons: 0);
    }

    /// <summary>
    /// Values outside 0 to 1 are pulled to the nearest edge, so 1.5 counts as 1. At a width of 800,
    /// 0.25 gives x = 200; halves round to the even number, so 0.5 of 801 (400.5) gives 400.
    /// </summary>
    public void ClickNormalized(float normalizedX, float normalizedY) =>
        Click((int)MathF.Round(Math.Clamp(normalizedX, 0f, 1f) * Width), (int)MathF.Round(Math.Clamp(normalizedY, 0f, 1f) * Height));

    public void AddPageLoadScript(string script)
    {
        CheckReady();
        ArgumentNullException.ThrowIfNull(script);
        _pageLoadScripts.Add(script);
        // The browser runs the script in documents created from now on; the page already showing
        // is not changed until it loads again.
        Send("Page.addScriptToEvaluateOnNewDocument", new JsonObject { ["source"] = script });
    }

    public Task WaitForNextPageLoadToFinish()
    {
        CheckReady();
        return NextPageLoad();
    }

    public void SendPointer(WebViewPointerKind kind, float x, float y)
    {
        CheckReady();
        // A move is sent with the left button held, so the page sees a drag, unlike the hovering
        // move in Click. Any kind other than Down and Move counts as a release.
        var (type, buttons) = kind switch
        {
            WebViewPointerKind.Down => ("mousePressed", 1),
            WebViewPointerKind.Move => ("mouseMoved", 1),
            _ => ("mouseReleased", 0),
        };
        MouseEvent(type, x, y, buttons);
    }

    public void SendText(string text)
    {
        CheckReady();
        if (!string.IsNullOrEmpty(text))
        {
            Send("Input.insertText", new JsonObject { ["text"] = text });
        }
    }

    public void SendKey(WebViewKey key)
    {
        CheckReady();
        var (name, code) = KeyOf(key);
        // A rawKeyDown carries no text. Enter needs keyDown with a carriage return, otherwise the
        // page would see the key but get no line break or form submission from it.
        var down = new JsonObject
        {
            ["type"] = key == WebViewKey.Enter ? "keyDown" : "rawKeyDown",
            ["key"] = name,
            ["code"] = name,
            ["windowsVirtualKeyCode"] = code,
        };
        if (key == WebViewKey.Enter)
        {
            down["text"] = "\r";
        }
        Send("Input.dispatchKeyEvent", down);
        Send("Input.dispatchKeyEvent", new JsonObject { ["type"] = "keyUp", ["key"] = name, ["code"] = name, ["windowsVirtualKeyCode"] = code });
    }

    public void Resize(int width, int height)
    {
        CheckReady();
        // Clamped before the comparison, so that repeated out-of-range calls are recognised as no
        // change: Resize(0, 600) stores 1 by 600, and the same call again returns early.
        width = Math.Clamp(width, 1, WebViewLimits.MaxViewportSide);
        height = Math.Clamp(height, 1, WebViewLimits.MaxViewportSide);
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        // Width and Height hold the new size at once, while the browser follows later. Until then,
        // input positions are scaled to a size the page may not have yet; ShowFrame adapts the
        // texture when a frame of another size arrives.
        _ = Task.Run(() => ApplyViewportAsync(width, height, restartScreencast: true));
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Set before anything is torn down, because the decoding worker, ShowFrame and Acknowledge
        // look at it to stop their work. The texture is released last.
        _disposed = true;
        IsInitialized = false;
        _connection.Closed -= OnBrowserClosed;
        _pump.Dispose();
        _events.Writer.TryComplete();
        if (_sessionId is { } session)
        {
            _connection.RemoveSession(session);
        }
        if (_targetId is { } target && !_connection.IsClosed)
        {
            // Closing a target is a command to the browser and not to the page, so it goes without
            // the session id. It is skipped when the pipe is closed, as the page ended with the
            // browser.
            Send("Target.closeTarget", new JsonObject { ["targetId"] = target }, browserLevel: true);
        }
        Texture.Release();
    }

    private void Navigate(string url)
    {
        Interlocked.Increment(ref _requestedLoads);
        _ = Task.Run(async () =>
        {
            try
            {
                var result = await _connection.Call("Page.navigate", new JsonObject { ["url"] = url }, _sessionId).ConfigureAwait(false);
                // The answer joins the same queue as the page events, so one reader handles both,
                // one after the other.
                _events.Writer.TryWrite((NavigateResult, result));
            }
            catch (Exception e) when (e is DevToolsException or IOException)
            {
                // A refused address (not a URL the browser takes): an answer like a failed navigation.
                _events.Writer.TryWrite((NavigateResult, JsonSerializer.SerializeToElement(new { errorText = e.Message })));
            }
        });
    }

    /// <summary>
    /// Gives the DOM key name, which SendKey also uses as the code, and the Windows virtual key
    /// code. A key without its own arm is sent as End.
    /// </summary>
    private static (string Name, int VirtualKeyCode) KeyOf(WebViewKey key) => key switch
    {
        WebViewKey.Backspace => ("Backspace", 8),
        WebViewKey.Tab => ("Tab", 9),
        WebViewKey.Enter => ("Enter", 13),
        WebViewKey.Escape => ("Escape", 27),
        WebViewKey.Delete => ("Delete", 46),
        WebViewKey.Left => ("ArrowLeft", 37),
        WebViewKey.Right => ("ArrowRight", 39),
        WebViewKey.Up => ("ArrowUp", 38),
        WebViewKey.Down => ("ArrowDown", 40),
        WebViewKey.Home => ("Home", 36),
        _ => ("End", 35),
    };

    // Resumes on the main thread (its context is current where the operation was called).
    private async Task DeliverAsync(Task<string> task, Action<string> callback)
    {
        string result;
        try
        {
            result = await task;
        }
        catch (WebViewScriptException)
        {
            // A failing script gives the callback nothing.
            return;
        }
        // The view may have been disposed while the script ran; its callback is then dropped.
        if (_disposed)
        {
            return;
        }
        try
        {
            // The task of this method is discarded by the caller, so an exception from the
            // callback would go unseen if it were not logged here.
            callback(result);
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e);
        }
    }

    /// <summary>
    /// Press and release name the left button with a click count of 1. A move has count 0 and names
    /// the left button only while it is held: buttons 1 gives "left", buttons 0 gives "none".
    /// </summary>
    private void MouseEvent(string type, float x, float y, int buttons) =>
        Send("Input.dispatchMouseEvent", new JsonObject
        {
            ["type"] = type,
            ["x"] = x,
            ["y"] = y,
            ["button"] = type == "mouseMoved" && buttons == 0 ? "none" : "left",
            ["buttons"] = buttons,
            ["clickCount"] = type == "mouseMoved" ? 0 : 1,
        });

    // Fire and forget; a failure is only a warning (the page may be gone).
    private void Send(string method, JsonObject parameters, bool browserLevel = false)
    {
        // A null session id leaves the field out of the message, which addresses the browser
        // itself.
        var call = _connection.Call(method, parameters, browserLevel ? null : _sessionId);
        _ = call.ContinueWith(static (t, m) =>
        {
            // Only a refusal by the browser is worth a warning. A broken pipe fails with
            // IOException and stays quiet here, since OnBrowserClosed reports it once for the
            // view.
            if (t.Exception?.InnerException is DevToolsException e)
            {
                EngineConsole.LogWarning($"[WebView] {m} failed: {e.Message}");
            }
        }, method, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    private void CheckReady()
    {
        EngineThread.AssertMain(nameof(ChromiumWebView));
        ObjectDisposedException.ThrowIf(_disposed, this);
        // IsInitialized is false both before the start is complete and after the browser has
        // ended; the state of the connection picks the message.
        if (!IsInitialized)
        {
            throw new InvalidOperationException(_connection.IsClosed ? "the browser has ended" : "the web view is not initialised yet");
        }
    }

    /// <summary>
    /// Closed is raised on the reader thread, so the state change is posted to the main thread. A
    /// view that was not yet initialised, or is disposed by then, logs nothing here.
    /// </summary>
    private void OnBrowserClosed() => _pump.Post(() =>
    {
        if (IsInitialized)
        {
            IsInitialized = false;
            EngineConsole.LogError("[WebView] the browser ended; the page is gone (" + _browser.ErrorTail + ")");
        }
    });
}

/*
 * Opens a page in the browser and turns its DevTools events into the view's state and
 * notifications. InitializeAsync attaches a session, registers OnSessionEvent and starts
 * ProcessEventsAsync before it enables the event domains. From then on screencast frames bypass
 * the queue, while other events pass through it to HandleEventAsync, one at a time. That loop
 * reads and writes the load flags without locks, so they must stay on it; the request count is
 * changed atomically. Url, Title and the notifications are posted to the pump from the loop, not
 * set there directly.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.WebView;

namespace Engine.Chromium;

public sealed partial class ChromiumWebView
{
    // The answer to one of our navigations, queued among the page's events so that the order holds.
    private const string NavigateResult = "#navigate";

    /// <summary>
    /// Loads asked for but not yet matched to a load the browser reported; TakeRequest uses them up
    /// one by one.
    /// </summary>
    private int _requestedLoads;
    private int _ignoredLoads;
    /// <summary>
    /// True from a reported start until the main frame stops loading; page events outside that span
    /// raise no progress.
    /// </summary>
    private bool _loading;
    /// <summary>
    /// True while the error page's own retry runs, so that its events up to the stop stay silent.
    /// </summary>
    private bool _ignoring;
    /// <summary>
    /// Set by each main-frame navigation; it decides whether a load without a request is a retry to
    /// ignore or one the page began itself.
    /// </summary>
    private bool _onErrorPage;

    /// <summary>Loads seen and left unreported because nobody asked for them (the error page retrying).</summary>
    internal int IgnoredLoads => Volatile.Read(ref _ignoredLoads);

    /// <summary>
    /// Failures of the kinds caught below are logged, not thrown, and IsInitialized is then not set
    /// here.
    /// </summary>
    private async Task InitializeAsync()
    {
        try
        {
            var start = _connection.Call("Target.createTarget", new JsonObject { ["url"] = "about:blank" });
            // Only this first answer has a time limit, as it shows whether the browser came up at
            // all; running out throws TimeoutException, caught below.
            var created = await start.WaitAsync(TimeSpan.FromSeconds(_options.StartTimeoutSeconds)).ConfigureAwait(false);
            _targetId = created.GetProperty("targetId").GetString();
            var attached = await _connection.Call("Target.attachToTarget",
                new JsonObject { ["targetId"] = _targetId, ["flatten"] = true }).ConfigureAwait(false);
            _sessionId = attached.GetProperty("sessionId").GetString()!;
            // Registered before the domains are enabled, since enabling them makes events flow at
            // once.
            _connection.AddSession(_sessionId, OnSessionEvent);
            _ = Task.Run(ProcessEventsAsync);
            foreach (var domain in new[] { "Page.enable", "Runtime.enable", "Network.enable" })
            {
                await _connection.Call(domain, null, _sessionId).ConfigureAwait(false);
            }
            foreach (var binding in new[] { MessageBinding, CloseBinding })
            {
                await _connection.Call("Runtime.addBinding", new JsonObject { ["name"] = binding }, _sessionId).ConfigureAwait(false);
            }
            // Runs in documents created from now on, before their own scripts, so it must be in
            // place before the first real page loads.
            await _connection.Call("Page.addScriptToEvaluateOnNewDocument", new JsonObject { ["source"] = BridgeScript }, _sessionId)
                .ConfigureAwait(false);
            await _connection.Call("Emulation.setFocusEmulationEnabled", new JsonObject { ["enabled"] = true }, _sessionId)
                .ConfigureAwait(false);
            await ApplyViewportAsync(Width, Height, restartScreencast: false).ConfigureAwait(false);
            // The view may be disposed or the pipe closed between this post and its run, hence the
            // second look before announcing it ready.
            _pump.Post(() =>
            {
                if (_disposed || _connection.IsClosed)
                {
                    return;
                }
                IsInitialized = true;
                EmitInitialized();
            });
        }
        catch (Exception e) when (e is DevToolsException or IOException or TimeoutException or KeyNotFoundException or InvalidOperationException)
        {
            var tail = _browser.ErrorTail;
            EngineConsole.LogError("[WebView] the page could not be opened in the browser: " + e.Message + (tail.Length > 0 ? " (" + tail + ")" : string.Empty));
        }
    }

    /// <summary>
    /// With restartScreencast false (the first call) an error goes up to InitializeAsync and fails
    /// the start; with true it is only logged and the view carries on.
    /// </summary>
    private async Task ApplyViewportAsync(int width, int height, bool restartScreencast)
    {
        try
        {
            await _connection.Call("Emulation.setDeviceMetricsOverride", new JsonObject
            {
                ["width"] = width,
                ["height"] = height,
                ["deviceScaleFactor"] = 1,
                ["mobile"] = false,
            }, _sessionId).ConfigureAwait(false);
            if (restartScreencast)
            {
                // The running screencast keeps the size limits it was started with, so it is
                // stopped and started again with the new ones.
                await _connection.Call("Page.stopScreencast", null, _sessionId).ConfigureAwait(false);
            }
            await _connection.Call("Page.startScreencast", new JsonObject
            {
                ["format"] = "jpeg",
                ["quality"] = Math.Clamp(_options.FrameQuality, 1, 100),
                ["maxWidth"] = width,
                ["maxHeight"] = height,
                ["everyNthFrame"] = 1,
            }, _sessionId).ConfigureAwait(false);
        }
        catch (Exception e) when (restartScreencast && e is DevToolsException or IOException)
        {
            EngineConsole.LogWarning("[WebView] the page could not be resized: " + e.Message);
        }
    }

    private async Task<string> EvaluateAsync(string javaScript)
    {
        // Indirect eval runs the text as a global script; a promise is awaited; the result comes back as text.
        var expression =
            "(async function () { var r = await (0, eval)(" + JsonSerializer.Serialize(javaScript) + ");\n" +
            "  return r === undefined || r === null ? '' : typeof r === 'object' ? JSON.stringify(r) : String(r); })()";
        // Serializing the script makes it a quoted string literal, so quotes or line breaks in it
        // cannot end the wrapper early. The script 1+1 gives "2", ({a:1}) gives {"a":1}, and
        // undefined gives an empty string.
        var answer = await _connection.Call("Runtime.evaluate", new JsonObject
        {
            ["expression"] = expression,
            ["awaitPromise"] = true,
            ["returnByValue"] = true,
        }, _sessionId).ConfigureAwait(false);
        if (answer.TryGetProperty("exceptionDetails", out var details))
        {
            // The exception's description is preferred, as it carries the error's message; the
            // general text is the fallback, then a fixed sentence.
            var text = details.TryGetProperty("exception", out var exception) && exception.TryGetProperty("description", out var d)
                ? d.GetString()
                : details.TryGetProperty("text", out var t) ? t.GetString() : null;
            throw new WebViewScriptException(text ?? "the script failed in the page");
        }
        return answer.TryGetProperty("result", out var result) && result.TryGetProperty("value", out var value)
            && value.ValueKind == JsonValueKind.String ? value.GetString()! : string.Empty;
    }

    // Reader thread: frames go straight to the decoder; everything else is handled in order by ProcessEventsAsync.
    private void OnSessionEvent(string method, JsonElement parameters)
    {
        if (method == "Page.screencastFrame")
        {
            OnScreencastFrame(parameters);
            return;
        }
        _events.Writer.TryWrite((method, parameters));
    }

    private async Task ProcessEventsAsync()
    {
        // The next event waits until this one is fully handled, including any browser answer it
        // awaits, which keeps started, failed and finished in order.
        await foreach (var (method, parameters) in _events.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                await HandleEventAsync(method, parameters).ConfigureAwait(false);
            }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or DevToolsException or IOException)
            {
                // A missing or oddly typed property costs that one event; the loop goes on with
                // the next.
                EngineConsole.LogWarning("[WebView] the page event " + method + " could not be handled: " + e.Message);
            }
        }
    }

    private async Task HandleEventAsync(string method, JsonElement p)
    {
        switch (method)
        {
            case "Page.frameStartedLoading" when IsMainFrame(p):
                // A requested load is reported even from the error page. Without a request, a load
                // is still reported unless the error page is showing, which covers links and
                // scripts in the page.
                if (TakeRequest())
                {
                    _ignoring = false;
                }
                else if (_onErrorPage)
                {
                    // The error page retrying on its own: not a load anyone asked for.
                    _ignoring = true;
                    Interlocked.Increment(ref _ignoredLoads);
                    return;
                }
                _loading = true;
                PostProgress(ProgressChangeType.Started);
                break;
            case "Page.frameStartedNavigating" when IsMainFrame(p) && p.TryGetProperty("navigationType", out var kind)
                                                    && kind.GetString() is { } type && !type.Contains("ameDocument", StringComparison.Ordinal):
            {
                // The address being loaded is the view's address from now on, also when the load fails.
                var url = p.GetProperty("url").GetString();
                // "ameDocument" matches both sameDocument and historySameDocument, which load
                // nothing new. On the error page the address changes only while a request is still
                // untaken, so a retry leaves Url alone.
                if (!_onErrorPage || Volatile.Read(ref _requestedLoads) > 0)
                {
                    _pump.Post(() => Url = url);
                }
                break;
            }
            case NavigateResult:
                OnNavigateResult(p);
                break;
            case "Page.frameNavigated" when p.TryGetProperty("frame", out var frame) && !frame.TryGetProperty("parentId", out _):
            {
                var url = frame.GetProperty("url").GetString() ?? string.Empty;
                _onErrorPage = url.StartsWith("chrome-error:", StringComparison.Ordinal);
                // For a failed load the frame's own address is a chrome-error: one; unreachableUrl
                // holds the address that was wanted, and that is what Url shows.
                var shown = frame.TryGetProperty("unreachableUrl", out var unreachable) ? unreachable.GetString() : url;
                _pump.Post(() => Url = shown);
                break;
            }
            case "Page.navigatedWithinDocument" when IsMainFrame(p):
            {
                var url = p.GetProperty("url").GetString();
                _pump.Post(() => Url = url);
                break;
            }
            case "Page.domContentEventFired" when _loading && !_ignoring:
                PostProgress(ProgressChangeType.Updated);
                break;
            case "Network.responseReceived" when _loading && !_ignoring && IsMainDocument(p):
            {
                var response = p.GetProperty("response");
                var status = response.GetProperty("status").GetInt32();
                // A 404 arrives as a normal response with a page behind it, so the failure is
                // raised here while Finished still comes from the stop event.
                if (status >= 400)
                {
                    var url = response.GetProperty("url").GetString();
                    _pump.Post(() => EmitPageLoadFailed("HTTP " + status, url));
                }
                break;
            }
            case "Page.frameStoppedLoading" when IsMainFrame(p):
                if (_ignoring)
                {
                    _ignoring = false;
                    return;
                }
                if (_loading)
                {
                    // Cleared first, then the title is fetched, so that Title is already set when
                    // listeners hear Finished.
                    _loading = false;
                    var title = await TitleAsync().ConfigureAwait(false);
                    _pump.Post(() =>
                    {
                        Title = title;
                        EmitProgress(ProgressChangeType.Finished);
                    });
                }
                break;
            case "Runtime.bindingCalled":
                OnBinding(p);
                break;
            case "Inspector.targetCrashed":
                EngineConsole.LogError("[WebView] the page crashed");
                break;
        }
    }

    private void OnNavigateResult(JsonElement result)
    {
        // No errorText means the navigation was accepted; its progress then comes from the page
        // events, so nothing is done here.
        if (result.ValueKind != JsonValueKind.Object || !result.TryGetProperty("errorText", out var errorElement)
            || errorElement.GetString() is not { Length: > 0 } error)
        {
            return;
        }
        EngineConsole.LogWarning("[WebView] a page load failed: " + error);
        // The request is used up here so that it is not later matched to a load nobody asked for.
        if (error == "net::ERR_ABORTED")
        {
            // Replaced by a newer load (or a download): not a failure of a page.
            TakeRequest();
            return;
        }
        // No start event took the request, so no stop event is expected to report the end; all
        // three steps are posted here.
        if (!_loading && TakeRequest())
        {
            // Refused before any loading began: the road is still started, failed, finished.
            PostProgress(ProgressChangeType.Started);
            PostProgress(ProgressChangeType.Failed);
            _pump.Post(() => EmitProgress(ProgressChangeType.Finished));
            return;
        }
        // With a load under way, Finished follows from the stop event, so only the failure is
        // added.
        PostProgress(ProgressChangeType.Failed);
    }

    private void OnBinding(JsonElement p)
    {
        var name = p.GetProperty("name").GetString();
        if (name == CloseBinding)
        {
            _pump.Post(EmitCloseRequested);
            return;
        }
        if (name != MessageBinding)
        {
            return;
        }
        var payload = p.GetProperty("payload").GetString() ?? string.Empty;
        // Length counts UTF-16 units; a message exactly at the cap still passes.
        if (payload.Length > WebViewLimits.MaxMessageChars)
        {
            EngineConsole.LogWarning($"[WebView] a page message of {payload.Length} characters was dropped (the cap is {WebViewLimits.MaxMessageChars})");
            return;
        }
        _pump.Post(() => EmitMessage(payload));
    }

    /// <summary>
    /// Gives null when the page cannot answer, so a lost title does not hold back Finished.
    /// </summary>
    private async Task<string?> TitleAsync()
    {
        try
        {
            var answer = await _connection.Call("Runtime.evaluate",
                new JsonObject { ["expression"] = "document.title", ["returnByValue"] = true }, _sessionId).ConfigureAwait(false);
            return answer.GetProperty("result").TryGetProperty("value", out var v) ? v.GetString() : null;
        }
        catch (Exception e) when (e is DevToolsException or IOException or KeyNotFoundException)
        {
            return null;
        }
    }

    private void PostProgress(ProgressChangeType type) => _pump.Post(() => EmitProgress(type));

    private bool TakeRequest()
    {
        while (true)
        {
            var now = Volatile.Read(ref _requestedLoads);
            if (now <= 0)
            {
                return false;
            }
            // If another thread changed the count since the read, the swap fails and the loop
            // reads again: 2 read, 3 found, then 3 becomes 2. The count is not taken below zero.
            if (Interlocked.CompareExchange(ref _requestedLoads, now - 1, now) == now)
            {
                return true;
            }
        }
    }

    /// <summary>
    /// In Chromium a page's main frame has the same id as its target, so events of embedded frames
    /// do not match.
    /// </summary>
    private bool IsMainFrame(JsonElement p) => p.TryGetProperty("frameId", out var id) && id.GetString() == _targetId;

    /// <summary>
    /// Embedded frames load resources of type Document too, so the type alone would not do.
    /// </summary>
    private bool IsMainDocument(JsonElement p) =>
        IsMainFrame(p) && p.TryGetProperty("type", out var type) && type.GetString() == "Document";
}

/*
 * Drives real browser views through loading, scripting, failure, history and input, and checks the
 * events and texture they produce. The browser and page server come from the shared fixture, while
 * each test has its own host, event list and view. OpenView turns the view's events into strings
 * in _events, and tests step frames until an expected string appears, then compare the order.
 * Because the waits look for a string anywhere in the list, a test that loads twice must clear it
 * in between.
 */
using Engine.Chromium;
using Engine.Core;
using Engine.Testing;
using Engine.WebView;
using TestSupport;

namespace Tools.Tests.WebView;

/// <summary>The browser's view against pages served on 127.0.0.1, stepped frame by frame.</summary>
[Collection(ChromiumCollection.Name)]
public sealed class ChromiumWebViewTests(ChromiumFixture chromium) : IDisposable
{
    /// <summary>
    /// The upper limit in frames for each wait; a wait ends as soon as its condition holds.
    /// </summary>
    private const int MaxFrames = 4000;
    private readonly TestHost _t = new();
    private readonly List<string> _events = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_served_page_loads_runs_its_page_load_scripts_answers_scripts_and_shows_in_the_texture()
    {
        // The texture's rows count from the bottom, so the pixel checks below read page row y at
        // 200 - 1 - y. Row 55, inside the blue box's 40..70, is texture row 144.
        var view = OpenView(320, 200);
        view.AddPageLoadScript("window.webViewHost.postMessage('script ran at ' + location.pathname)");

        view.LoadUrl(chromium.Pages.Root + "/page?token=secret");
        _t.StepUntil(() => _events.Contains("Finished"), "the page load", MaxFrames);

        // Updated is filtered out because the number of progress reports is not fixed. The message
        // in second place shows that the page-load script ran before Finished, and
        // location.pathname leaves out the query.
        Assert.Equal(["Started", "message:script ran at /page"], _events.Where(e => e != "Updated").Take(2));
        Assert.Equal("Served page", view.Title);
        Assert.Equal(chromium.Pages.Root + "/page?token=secret", view.Url);

        Assert.Equal("3", Evaluate(view, "1 + 2"));
        // A promise is waited for and its resolved value returned. Strings come back without
        // quotes, objects as JSON and undefined as an empty string.
        Assert.Equal("later", Evaluate(view, "new Promise(r => setTimeout(() => r('later'), 10))"));
        Assert.Equal("{\"a\":[1,2]}", Evaluate(view, "({ a: [1, 2] })"));
        Assert.Equal(string.Empty, Evaluate(view, "undefined"));
        // The task is stepped by hand because Evaluate would throw on failure. Task.Exception is
        // an AggregateException, so the script's own error is its InnerException.
        var failed = view.ExecuteJavaScript("throw new Error('boom')");
        _t.StepUntil(() => failed.IsCompleted, "the failing script", MaxFrames);
        Assert.Contains("boom", Assert.IsType<WebViewScriptException>(failed.Exception!.InnerException).Message);

        // The page's red body, and its blue box at (100..180, 40..70) from the top-left.
        _t.StepUntil(() => view.Texture.GetPixel(10, 200 - 1 - 10) is { R: > 0.9f, B: < 0.1f } && view.Texture.GetPixel(140, 200 - 1 - 55) is { R: < 0.1f, B: > 0.9f },
            "the page's frame in the texture", MaxFrames);
        Assert.Equal((320, 200), (view.Texture.Width, view.Texture.Height));

        view.ExecuteJavaScript("window.close()", null);
        _t.StepUntil(() => _events.Contains("close"), "the close request", MaxFrames);
    }

    [Fact]
    public void A_refused_address_goes_started_failed_finished_and_the_error_pages_own_retries_raise_nothing()
    {
        var view = OpenView(200, 150);
        var refused = "http://127.0.0.1:" + LoopbackServer.FreePort() + "/nothing";

        view.LoadUrl(refused);
        _t.StepUntil(() => _events.Contains("Finished"), "the failed load", MaxFrames);
        Assert.Equal(["Started", "Failed", "Finished"], _events.Where(e => e != "Updated"));
        // The view keeps reporting the requested address, not that of the browser's error page.
        Assert.Equal(refused, view.Url);

        // The browser's error page reloads itself after a moment; that load is not ours.
        var chromiumView = (ChromiumWebView)view;
        _t.StepUntil(() => chromiumView.IgnoredLoads > 0, "the error page's own retry", MaxFrames);
        // A few more frames give an event wrongly raised by the retry time to reach the list
        // before it is compared again.
        _t.StepFrames(5);
        Assert.Equal(["Started", "Failed", "Finished"], _events.Where(e => e != "Updated"));
    }

    [Fact]
    public void An_http_error_status_raises_page_load_failed_before_the_load_finishes()
    {
        var view = OpenView(200, 150);

        view.LoadUrl(chromium.Pages.Root + "/missing");
        _t.StepUntil(() => _events.Contains("Finished"), "the load of the missing page", MaxFrames);

        // An HTTP error still delivers a page, so it raises PageLoadFailed ("failed:" with the
        // status) and no Failed progress step. The refused connection above is the reverse:
        // Failed, but no "failed:" entry.
        Assert.Equal(["Started", "failed:HTTP 404", "Finished"], _events.Where(e => e != "Updated"));
        Assert.Equal("Missing", view.Title);
    }

    [Fact]
    public void Html_loads_as_a_page_with_its_scripts_and_go_back_returns_to_the_page_before()
    {
        var view = OpenView(200, 150);
        view.AddPageLoadScript("window.webViewHost.postMessage('loaded ' + document.location.protocol)");

        view.LoadHtml("<title>Inline 中文</title><p>inline</p>");
        _t.StepUntil(() => _events.Contains("Finished"), "the HTML load", MaxFrames);
        // LoadHtml shows the markup through a data: address, which is why location.protocol reads
        // "data:".
        Assert.Contains("message:loaded data:", _events);
        Assert.Equal("Inline 中文", view.Title);

        _events.Clear();
        view.LoadUrl(chromium.Pages.Root + "/second");
        _t.StepUntil(() => _events.Contains("Finished"), "the second load", MaxFrames);
        // Without clearing, the Finished of the second load would satisfy the next wait at once,
        // and the title would be read before going back had happened.
        _events.Clear();
        view.GoBack();
        _t.StepUntil(() => _events.Contains("Finished"), "going back", MaxFrames);
        Assert.Equal("Inline 中文", view.Title);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not an address")]
    public void Addresses_outside_the_web_are_refused(string url)
    {
        var view = OpenView(100, 100);

        // The refusal is thrown by LoadUrl itself, so no frames are stepped.
        Assert.Throws<ArgumentException>(() => view.LoadUrl(url));
    }

    [Fact]
    public void Clicks_and_typed_text_reach_the_page()
    {
        var view = OpenView(200, 150);
        view.LoadHtml("<body style='margin:0'><input id='box' style='position:absolute;left:0;top:0;width:200px;height:40px'>" +
            "<script>document.addEventListener('mousedown', e => window.webViewHost.postMessage('down ' + e.clientX + ',' + e.clientY));</script></body>");
        _t.StepUntil(() => _events.Contains("Finished"), "the form page", MaxFrames);

        // The click lands inside the 200x40 input and gives it the focus, which the text and keys
        // below need. Backspace removes the "!", Home moves the caret to the start and ">" goes in
        // there, giving ">hi 你好".
        view.Click(20, 10);
        view.SendText("hi 你好!");
        view.SendKey(WebViewKey.Backspace);
        view.SendKey(WebViewKey.Home);
        view.SendText(">");
        // Input events and scripts reach the page by different roads: the value is read until the keys are in.
        _t.StepUntil(() => Evaluate(view, "document.getElementById('box').value") == ">hi 你好", "the typed text", MaxFrames);
        _t.StepUntil(() => _events.Contains("message:down 20,10"), "the click", MaxFrames);

        // Sends the press and release separately at a point below the input. The fractional x may
        // reach the page whole or cut to 30, so the wait accepts both.
        view.SendPointer(WebViewPointerKind.Down, 30.5f, 100f);
        view.SendPointer(WebViewPointerKind.Up, 30.5f, 100f);
        _t.StepUntil(() => _events.Contains("message:down 30.5,100") || _events.Contains("message:down 30,100"), "the forwarded press", MaxFrames);
    }

    private IWebView OpenView(int width, int height)
    {
        var view = chromium.Provider.CreateView(width, height);
        // Handlers are attached before the first frame is stepped, so events raised during the
        // view's start are recorded too. Progress steps are stored by their bare enum name, the
        // other events with a prefix or as "close".
        view.LoadProgressChanged += (_, e) => _events.Add(e.Type.ToString());
        view.PageLoadFailed += (_, e) => _events.Add("failed:" + e);
        view.MessageEmitted += (_, e) => _events.Add("message:" + e.Value);
        view.CloseRequested += (_, _) => _events.Add("close");
        _t.StepUntil(() => view.IsInitialized, "the view's start", MaxFrames);
        return view;
    }

    /// <summary>
    /// Runs a script and steps frames until its task ends, returning the result or throwing the
    /// task's exception. It can be called within a StepUntil condition, as the typed-text wait
    /// does; frames are then stepped inside that condition.
    /// </summary>
    private string Evaluate(IWebView view, string script)
    {
        var task = view.ExecuteJavaScript(script);
        _t.StepUntil(() => task.IsCompleted, "the script " + script, MaxFrames);
        return task.IsCompletedSuccessfully ? task.Result : throw task.Exception!;
    }
}

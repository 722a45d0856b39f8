/*
 * Exercises the wrapper's operations against a fake view that records calls, can be told to fail
 * and can post page messages. Ready, from the base class, brings a wrapper up to the initialized
 * state; a test then calls operations or posts messages, steps a few frames for the results to
 * arrive and reads the fake's records and the console. Failures of the view, of scripts and of
 * callbacks are expected in the log, not as exceptions.
 */
using Engine.Core;
using Engine.WebView;

namespace Shell.Tests.webview;

/// <summary>The guarded view operations, scripts with their callbacks, page waits and the click reports, over the fake view.</summary>
public sealed class WebViewWrapperOperationsTests : WebViewScene
{
    /// <summary>
    /// Each key doubles as the theory's test case and as the operation name expected in the failure
    /// message, so it must match the name the wrapper logs.
    /// </summary>
    private static readonly Dictionary<string, Action<WebViewWrapper>> _operations = new()
    {
        ["LoadHtml"] = w => w.LoadHtml("<p/>"),
        ["ExecuteJavaScript"] = w => w.ExecuteJavaScript("1", null),
        ["Reload"] = w => w.Reload(),
        ["GoBack"] = w => w.GoBack(),
        ["Click"] = w => w.Click(1, 2),
        ["ClickNormalized"] = w => w.ClickNormalized(0.5f, 0.5f),
        ["AddPageLoadScript"] = w => w.AddPageLoadScript("x"),
        ["ListenForClickEvents"] = w => w.ListenForClickEvents(),
        ["LoadUrl"] = w => w.LoadUrl("http://127.0.0.1:1/"),
    };

    private readonly List<WebViewEventArgs> _events = new();

    /// <summary>
    /// Static and public because MemberData reads it without an instance of the test class.
    /// </summary>
    public static TheoryData<string> Operations => new(_operations.Keys);

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_warns_before_the_view_is_up_and_logs_a_view_failure_with_its_prefix(string operation)
    {
        // This wrapper is never bound with Init, so the operation must end in a warning, without
        // an error or an exception.
        var early = new WebViewWrapper();
        _operations[operation](early);
        Assert.True(T.Console.Contains("WebViewWrapper: WebView 未初始化"));
        Assert.Empty(T.Console.Errors);

        var wrapper = Ready(_events);
        // Set after Ready, so the failure hits the operation and not the view's start.
        View.Failure = new InvalidOperationException("view broke");
        _operations[operation](wrapper);

        Assert.Equal("WebViewWrapper: " + operation + " 失败 - view broke", Assert.Single(T.Console.Errors).Message);
    }

    [Fact]
    public void The_operations_reach_the_view()
    {
        var wrapper = Ready(_events);
        wrapper.Click(12, 34);
        wrapper.ClickNormalized(0.25f, 0.75f);
        wrapper.Reload();
        wrapper.GoBack();
        wrapper.AddPageLoadScript("var a = 1;");

        Assert.Equal([(12, 34)], View.Clicks);
        Assert.Equal([(0.25f, 0.75f)], View.NormalizedClicks);
        Assert.Equal((1, 1), (View.ReloadCount, View.GoBackCount));
        // Looks at the last entry because the list may already hold scripts registered while the
        // view started.
        Assert.Equal("var a = 1;", View.PageLoadScripts[^1]);
    }

    [Fact]
    public void ExecuteJavaScript_runs_without_a_callback_and_hands_the_result_to_one()
    {
        var wrapper = Ready(_events);
        // Stands for the page: one expression evaluates, anything else throws as a script error
        // would.
        View.JavaScript = js => js == "1 + 2" ? "3" : throw new InvalidOperationException("ReferenceError: nope");
        var results = new List<string>();

        // This evaluation throws in the fake with no callback to tell; the next script must still
        // run and deliver its result.
        wrapper.ExecuteJavaScript("nope()", null);
        wrapper.ExecuteJavaScript("1 + 2", results.Add);
        T.StepFrames(2);

        Assert.Equal(["nope()", "1 + 2"], View.Scripts);
        Assert.Equal(["3"], results);
    }

    [Fact]
    public void ExecuteJavaScriptAsync_without_a_callback_runs_nothing_and_a_failed_evaluation_gives_the_callback_none()
    {
        var wrapper = Ready(_events);
        View.JavaScript = js => js == "ok" ? "fine" : throw new InvalidOperationException("SyntaxError: bad");
        var results = new List<string?>();

        // With no callback the script is not even sent, which is why "ok" appears once in the
        // view's scripts and not twice.
        wrapper.ExecuteJavaScriptAsync("ok", null);
        wrapper.ExecuteJavaScriptAsync("ok", results.Add);
        wrapper.ExecuteJavaScriptAsync("bad", results.Add);
        // Results never arrive inside the call itself; they need a frame to pass.
        Assert.Empty(results);
        T.StepFrames(2);

        Assert.Equal(["ok", "bad"], View.Scripts);
        // A failed evaluation still calls back, with null, so a caller waiting for an answer is
        // not left hanging.
        Assert.Equal(["fine", null], results);
        Assert.Equal("WebViewWrapper: ExecuteJavaScriptAsync 失败 - SyntaxError: bad", Assert.Single(T.Console.Errors).Message);
    }

    [Fact]
    public void A_throwing_callback_of_ExecuteJavaScriptAsync_is_logged_and_not_called_again()
    {
        var wrapper = Ready(_events);
        View.JavaScript = _ => "r";
        var calls = new List<string?>();

        wrapper.ExecuteJavaScriptAsync("x", r =>
        {
            calls.Add(r);
            throw new InvalidOperationException("callback broke");
        });
        T.StepFrames(2);

        // A failed evaluation reports null to the callback, but a failure in the callback must not
        // take that route: a second call would make this list "r", null.
        Assert.Equal(["r"], calls);
        Assert.Equal("WebViewWrapper: ExecuteJavaScriptAsync 失败 - callback broke", Assert.Single(T.Console.Errors).Message);
    }

    [Fact]
    public void WaitForPageLoad_calls_back_after_the_next_load_and_a_throwing_callback_is_logged_once()
    {
        var wrapper = Ready(_events);
        var done = 0;
        wrapper.WaitForPageLoad(null);
        wrapper.WaitForPageLoad(() => done++);
        wrapper.WaitForPageLoad(() => throw new InvalidOperationException("late"));
        // Nothing has been loaded since the waits began, so no callback may run yet.
        T.StepFrames(2);
        Assert.Equal(0, done);

        wrapper.LoadUrl("http://127.0.0.1:1/");
        T.StepFrames(3);

        Assert.Equal(1, done);
        Assert.Equal(2, T.Console.Entries.Count(e => e.Message == "WebViewWrapper: 页面加载完成"));
        // The throwing callback is logged once and does not keep the other wait from completing.
        Assert.Equal("WebViewWrapper: WaitForPageLoad 失败 - late", Assert.Single(T.Console.Errors).Message);
    }

    [Fact]
    public void Click_reports_are_normalised_to_the_component_rect_and_name_the_ui_under_them()
    {
        var wrapper = Ready(_events);
        wrapper.ListenForClickEvents();
        // One registration comes from the view's start and one from the explicit call; repeating
        // it is not filtered out.
        Assert.Equal(2, View.PageLoadScripts.Count(s => s == WebViewWrapper.ClickListenerScript));

        // Page coordinates run down from the top left, normalised ones up from the bottom left:
        // (0, 0) gives (0, 1), and (300, 200) in a 600 × 400 rect gives (300 / 600, 1 - 200 / 400)
        // = (0.5, 0.5). The second message also shows that the id, class and tag may be absent.
        View.PostPageMessage("{\"type\":\"click\",\"id\":\"\",\"className\":\"btn\",\"tagName\":\"DIV\",\"x\":0,\"y\":0}");
        View.PostPageMessage("{\"type\":\"click\",\"x\":300,\"y\":200}");
        T.StepFrames(2);

        Assert.True(T.Console.Contains(
            "WebViewWrapper: 点击归一化坐标 - (0.00, 1.00)  rectSize:(x:-300.00, y:-200.00, width:600.00, height:400.00)"));
        Assert.True(T.Console.Contains(
            "WebViewWrapper: 点击归一化坐标 - (0.50, 0.50)  rectSize:(x:-300.00, y:-200.00, width:600.00, height:400.00)"));
        // The middle of the screen is inside the centred page image.
        Assert.True(T.Console.Contains("WebViewWrapper: 点击到 UI - " + CanvasWebView.ViewChildName));
        Assert.Empty(T.Console.Errors);
    }

    /// <summary>
    /// Broken JSON and a text where a number belongs are parse errors. Another message type and a
    /// JSON null parse well and are passed over quietly.
    /// </summary>
    [Theory]
    [InlineData("not json", LogType.Error)]
    [InlineData("{\"type\":\"scroll\",\"x\":1}", LogType.Log)]
    [InlineData("null", LogType.Log)]
    [InlineData("{\"type\":\"click\",\"x\":\"left\"}", LogType.Error)]
    public void Page_messages_that_are_not_click_reports_are_logged_and_otherwise_ignored(string message, LogType worst)
    {
        Ready(_events);

        View.PostPageMessage(message);
        T.StepFrames(2);

        // The raw message is logged before its content matters, so it appears even when parsing
        // fails.
        Assert.True(T.Console.Contains("WebViewWrapper: 收到JavaScript消息 - " + message));
        Assert.DoesNotContain(T.Console.Messages, m => m.StartsWith("WebViewWrapper: 点击归一化坐标", StringComparison.Ordinal));
        Assert.Equal(worst == LogType.Error ? 1 : 0, T.Console.Errors.Count(e => e.Message.StartsWith("WebViewWrapper: 解析点击消息失败 - ", StringComparison.Ordinal)));
        Assert.Empty(_events);
    }

    [Fact]
    public void A_page_message_reaches_the_log_on_one_line_and_capped()
    {
        Ready(_events);

        View.PostPageMessage("line1\nline2\u0007" + new string('x', 2000));
        T.StepFrames(2);

        var logged = Assert.Single(T.Console.Messages, m => m.StartsWith("WebViewWrapper: 收到JavaScript消息 - ", StringComparison.Ordinal));
        Assert.StartsWith("WebViewWrapper: 收到JavaScript消息 - line1\\nline2\\u0007xxx", logged);
        // The length is that of the raw message: 5 + 1 + 5 + 1 + 2000 = 2012, with the line break
        // and the control character counted as one each before they are escaped.
        Assert.EndsWith("…(2012 chars)", logged);
        Assert.DoesNotContain('\n', logged);
    }

    [Fact]
    public void A_component_rect_without_width_stops_the_click_report_with_a_warning()
    {
        Ready(_events);
        // One zero side is enough: normalising x would divide by this width.
        Root.RectTransform!.SizeDelta = new System.Numerics.Vector2(0, 400);

        View.PostPageMessage("{\"type\":\"click\",\"x\":1,\"y\":1}");
        T.StepFrames(2);

        Assert.True(T.Console.Contains("WebViewWrapper: WebView rect 尺寸为0，无法归一化点击坐标"));
    }
}

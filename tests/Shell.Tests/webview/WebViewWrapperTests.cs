/*
 * Drives a WebViewWrapper through binding, page loads and disposal against a fake view, and checks
 * the events, state, image colour and console lines that come out. The scene members (Root,
 * Component, View, Provider, T) come from WebViewScene, and the tests step frames by hand before
 * they read the outcome of a view signal. Wrappers made with _events.Add or Ready(_events) report
 * into one list. The outcome of a load is scripted per URL through Titles, NetErrors and
 * HttpErrors, which have to be filled before LoadUrl is called.
 */
using Engine.Core;
using Engine.UI;
using Engine.WebView;

namespace Shell.Tests.webview;

/// <summary>Binding, the view's start, page loads with the failure flag, and the end of a wrapper, over the fake view.</summary>
public sealed class WebViewWrapperTests : WebViewScene
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the list starts empty and
    /// Assert.Single counts only the running test's events.
    /// </summary>
    private readonly List<WebViewEventArgs> _events = new();

    [Fact]
    public void Init_activates_the_object_and_the_view_coming_up_brings_the_click_listener_and_one_init_callback()
    {
        var wrapper = WebViewWrapper.Create(_events.Add);
        var initCalls = 0;
        // Set before Init, because Init can call it before returning when the view is already up.
        wrapper.OnInitFinished = () => initCalls++;

        wrapper.Init(Root);
        Assert.True(Root.ActiveSelf);
        Assert.Equal(WebViewState.Initializing, wrapper.State);
        Assert.Same(Root.Transform, wrapper.Transform);
        // Init only starts the work: the object is active and bound here, but the wrapper stays in
        // Initializing until frames have run.
        Assert.False(wrapper.IsInitialized);

        T.StepUntil(() => wrapper.State == WebViewState.Initialized, 10, what: "the view's start");
        // Three more frames after the state is reached give a second callback or a second script
        // registration the chance to show, so the count of 1 below means once and not just once so
        // far.
        T.StepFrames(3);
        Assert.Equal(1, initCalls);
        Assert.True(wrapper.IsInitialized);
        Assert.Equal([WebViewWrapper.ClickListenerScript], View.PageLoadScripts);
        Assert.True(T.Console.Contains("WebViewWrapper: 已添加点击监听脚本"));
        Assert.Equal((string.Empty, string.Empty), (wrapper.Url, wrapper.Title));
        Assert.Empty(T.Console.Errors);
    }

    [Fact]
    public void Each_failed_check_of_Init_logs_one_line_and_leaves_the_state()
    {
        var wrapper = new WebViewWrapper();
        wrapper.Init(null);
        var bare = new SceneObject("Bare", withRectTransform: true);
        wrapper.Init(bare);
        // Inactive, without its view child yet: the component has not woken up to make one.
        var unborn = new SceneObject("Unborn", withRectTransform: true);
        // Deactivated before the component is added, since adding it to an active object would let
        // it wake up and make its view child.
        unborn.SetActive(false);
        unborn.AddComponent<CanvasWebView>();
        wrapper.Init(unborn);

        Assert.Equal(WebViewState.Uninitialized, wrapper.State);
        // One error for each refused call: the null root, the object without a CanvasWebView, and
        // the component without its view child.
        Assert.Equal(3, T.Console.Errors.Count());
        Assert.True(T.Console.Contains("WebViewWrapper: 父节点不能为空"));
        // Init activates the object only once the checks have passed, so a refused object stays
        // inactive.
        Assert.False(unborn.ActiveSelf);

        // Failed checks leave it open to a later Init; a second one is refused.
        wrapper.Init(Root);
        Assert.Equal(WebViewState.Initializing, wrapper.State);
        wrapper.Init(Root);
        Assert.True(T.Console.Contains("WebViewWrapper: 已经初始化过了"));

        wrapper.Dispose();
        // A second Dispose has to return without throwing.
        wrapper.Dispose();
        // Nothing is asserted about this wrapper: Init on a root whose former wrapper was disposed
        // only has to return without throwing.
        new WebViewWrapper().Init(Root);
        var disposed = new WebViewWrapper();
        disposed.Dispose();
        disposed.Init(Root);
        Assert.True(T.Console.Contains("WebViewWrapper: 已销毁，无法初始化"));
        Assert.Equal(WebViewState.Disposed, disposed.State);
    }

    [Fact]
    public void A_wrapper_bound_to_a_view_that_is_already_up_takes_it_at_once()
    {
        // Activating the root by hand starts the view with no wrapper attached, so Init below
        // finds a finished view.
        Root.SetActive(true);
        T.StepUntil(() => Component.WebView is not null, 10, what: "the view's start");
        var wrapper = new WebViewWrapper();
        var initCalls = 0;
        wrapper.OnInitFinished = () => initCalls++;

        wrapper.Init(Root);

        // No frame is stepped between Init and this check, which proves that both the state change
        // and the callback happened inside Init.
        Assert.Equal((WebViewState.Initialized, 1), (wrapper.State, initCalls));
    }

    [Fact]
    public void A_good_load_raises_finished_with_url_and_title_and_shows_the_page()
    {
        var wrapper = Ready(_events);
        // The title is keyed by the full URL, query included, and must be there before the load
        // finishes.
        View.Titles["http://127.0.0.1:1/a?k=v"] = "标题";

        wrapper.LoadUrl("http://127.0.0.1:1/a?k=v");
        // LoadUrl makes the image fully transparent before it returns; the finish, some frames
        // later, turns it opaque white.
        Assert.Equal(new Color(0, 0, 0, 0), Component.ViewImage!.Color);
        T.StepFrames(3);

        var finished = Assert.Single(_events);
        // The event carries the URL with its query, unlike the log line checked below.
        Assert.Equal((WebViewEventType.PageLoadFinished, "http://127.0.0.1:1/a?k=v", "标题"), (finished.EventType, finished.Url, finished.Title));
        Assert.Equal(new Color(1, 1, 1, 1), Component.ViewImage.Color);
        // Logs keep no query: it may carry a token.
        Assert.True(T.Console.Contains("WebViewWrapper: 页面加载成功（无法验证HTTP状态码，但有标题） - URL: http://127.0.0.1:1/a, Title: 标题"));
    }

    [Fact]
    public void A_load_that_reports_failed_then_finished_raises_one_failure_keeps_the_page_hidden_and_the_next_load_starts_clear()
    {
        var wrapper = Ready(_events);
        // With this entry the fake reports Failed and then Finished for the same load. The failure
        // sets a flag that makes the wrapper swallow the Finished, so one event arrives instead of
        // two.
        View.NetErrors["http://127.0.0.1:9/x?t=1"] = "net::ERR_CONNECTION_REFUSED";

        wrapper.LoadUrl("http://127.0.0.1:9/x?t=1");
        T.StepFrames(3);

        var failed = Assert.Single(_events);
        Assert.Equal((WebViewEventType.PageLoadFailed, "http://127.0.0.1:9/x?t=1", "页面加载失败", "ProgressChangeType.Failed"),
            (failed.EventType, failed.Url, failed.Error, failed.NativeErrorCode));
        Assert.Null(failed.Title);
        // Only a reported finish shows the page again, so the image keeps the transparency LoadUrl
        // gave it.
        Assert.Equal(new Color(0, 0, 0, 0), Component.ViewImage!.Color);
        Assert.Single(T.Console.Entries, e => e.Message == "WebViewWrapper: 页面加载失败 (ProgressChangeType.Failed) - URL: http://127.0.0.1:9/x");

        // LoadUrl clears the failure flag. If it stayed set, this load's Finished would be
        // swallowed and the list would still hold one event.
        wrapper.LoadUrl("http://127.0.0.1:1/ok");
        T.StepFrames(3);
        Assert.Equal(WebViewEventType.PageLoadFinished, _events[^1].EventType);
        Assert.Equal(2, _events.Count);
    }

    [Fact]
    public void Page_load_failed_raises_a_failure_without_url_and_stops_the_finished_of_that_load()
    {
        var wrapper = Ready(_events);
        // An HTTP error takes the LoadFailed path, not the progress path of a network error, so
        // the native code is "HTTP 404" and not a ProgressChangeType name.
        View.HttpErrors["http://127.0.0.1:1/missing"] = 404;

        wrapper.LoadUrl("http://127.0.0.1:1/missing");
        T.StepFrames(3);

        var failed = Assert.Single(_events);
        // The event's Url is null on this path, although the log line below does name the address.
        Assert.Equal((WebViewEventType.PageLoadFailed, null, null, "页面加载失败，错误代码: HTTP 404", "HTTP 404"),
            (failed.EventType, failed.Url, failed.Title, failed.Error, failed.NativeErrorCode));
        Assert.True(T.Console.Contains("WebViewWrapper: 页面加载失败 (LoadFailed事件) - URL: http://127.0.0.1:1/missing, 错误代码: HTTP 404"));
    }

    [Fact]
    public void LoadHtml_neither_clears_the_failure_flag_nor_hides_the_page()
    {
        var wrapper = Ready(_events);
        // Keeps the fake from reporting progress for LoadHtml by itself, so the Finished signals
        // are just the two raised by hand.
        View.AutoLoad = false;
        View.RaiseProgress(ProgressChangeType.Failed);
        T.StepFrames(2);
        // The page is painted white by hand first; otherwise the colour check could not tell
        // whether LoadHtml had hidden it.
        wrapper.SetWebViewColorWhite();

        wrapper.LoadHtml("<p>x</p>");
        Assert.Equal(new Color(1, 1, 1, 1), Component.ViewImage!.Color);
        // This Finished is swallowed and uses up the flag, which is why an identical signal
        // further down gets through.
        View.RaiseProgress(ProgressChangeType.Finished);
        T.StepFrames(2);

        // The flag set before LoadHtml still stops that finish; the one after it is reported.
        Assert.Equal([WebViewEventType.PageLoadFailed], _events.Select(e => e.EventType));
        View.RaiseProgress(ProgressChangeType.Finished);
        T.StepFrames(2);
        Assert.Equal([WebViewEventType.PageLoadFailed, WebViewEventType.PageLoadFinished], _events.Select(e => e.EventType));
        Assert.Equal("html:<p>x</p>", View.Loads.Single());
    }

    [Fact]
    public void Close_requests_reach_the_scripts_and_events_without_a_callback_are_dropped()
    {
        var wrapper = Ready(_events);
        View.RequestClose();
        T.StepFrames(2);
        var close = Assert.Single(_events);
        // Fields that are not set print as nothing after their label.
        Assert.Equal("EventType: CloseRequested, Url: , Title: , Message: , Error: , NativeErrorCode: ", close.ToString());
        // Compared with the plain number, so that renumbering the enum, which would change what
        // number-based callers receive, fails here.
        Assert.Equal(6, close.EventTypeInt);

        var silent = WebViewWrapper.Create(null);
        var other = new SceneObject("Other", withRectTransform: true);
        other.Transform.SetParent(Canvas.Transform, false);
        other.AddComponent<CanvasWebView>();
        silent.Init(other);
        T.StepUntil(() => silent.IsInitialized, 10);
        // Provider.Last is now the view made for the second object. Its signals must neither throw
        // for want of a callback nor end up in the first wrapper's list, which keeps its single
        // entry.
        Provider.Last!.RequestClose();
        Provider.Last.RaiseProgress(ProgressChangeType.Finished);
        T.StepFrames(2);
        Assert.Single(_events);
        Assert.Empty(T.Console.Errors);
    }

    [Fact]
    public void Dispose_destroys_the_component_and_its_view_and_nothing_arrives_afterwards()
    {
        var wrapper = Ready(_events);
        var view = View;
        var initCalls = 0;
        // Replaced after Ready has brought the view up, so it counts only calls made from here on.
        wrapper.OnInitFinished = () => initCalls++;
        // No frame runs between this request and Dispose, so the event is still on its way when
        // the wrapper ends and has to be dropped.
        view.RequestClose();

        wrapper.Dispose();
        T.StepFrames(3);

        Assert.Empty(_events);
        Assert.True(view.IsDisposed);
        Assert.True(Component.IsDestroyed);
        Assert.Equal((WebViewState.Disposed, string.Empty, string.Empty, false, null),
            (wrapper.State, wrapper.Url, wrapper.Title, wrapper.IsInitialized, wrapper.OnEvent));
        // Dispose clears OnEvent but leaves OnInitFinished in place.
        Assert.NotNull(wrapper.OnInitFinished);
        // Calls on a disposed wrapper return without throwing and leave a console line.
        wrapper.LoadUrl("http://127.0.0.1:1/");
        wrapper.SetVisible(false);
        Assert.True(T.Console.Contains("WebViewWrapper: 已销毁"));
        Assert.Equal(0, initCalls);
    }

    [Fact]
    public void A_view_that_comes_up_after_Dispose_does_not_bring_the_wrapper_back()
    {
        var wrapper = WebViewWrapper.Create(_events.Add);
        var initCalls = 0;
        wrapper.OnInitFinished = () => initCalls++;
        wrapper.Init(Root);
        // A single frame is enough to create the view but not for the wrapper to reach
        // Initialized; more frames here would miss the case under test.
        T.Step();
        // The view is made; the wrapper ends before it reports itself up.
        Assert.NotNull(Provider.Last);

        wrapper.Dispose();
        T.StepFrames(3);

        Assert.Equal((WebViewState.Disposed, 0), (wrapper.State, initCalls));
    }

    [Fact]
    public void SetVisible_switches_the_page_image_and_needs_only_a_bound_component()
    {
        var wrapper = new WebViewWrapper();
        // With no component bound yet the call has to do nothing quietly; the last assertion also
        // covers it, as it allows no warning or error.
        wrapper.SetVisible(false);
        wrapper.Init(Root);

        // No frame has run since Init, so the switch works while the wrapper is still
        // Initializing.
        wrapper.SetVisible(false);
        Assert.False(Component.ViewImage!.SceneObject.ActiveSelf);
        wrapper.SetVisible(true);
        Assert.True(Component.ViewImage.SceneObject.ActiveSelf);
        Assert.DoesNotContain(T.Console.Entries, e => e.Type != LogType.Log);
    }
}

/*
 * Runs the web view wrapper from Lua over a fake view, with the constructor preparing an inactive
 * "ServicePage" object for the scripts to bind. The first test walks one wrapper through its whole
 * life, from creation and start through a failed load, script results and a close request to
 * disposal, collecting what Lua hears in the global table got. The second covers plain records and
 * a wrong argument.
 */
using Engine.Core;
using Engine.WebView;
using Shell.Tests.Scripting;
using Shell.Tests.ui;

namespace Shell.Tests.webview;

/// <summary>The wrapper from the scripts' side, in the real script host, over the fake view.</summary>
public sealed class WebViewWrapperScriptTests : ScriptHostFixture
{
    private readonly FakeWebViewProvider _provider = new();

    public WebViewWrapperScriptTests()
    {
        WebViewPlatform.Provider = _provider;
        var canvas = UiScene.Canvas();
        var root = UiScene.Node(canvas.Transform, "ServicePage", 600, 400).SceneObject;
        // Inactive before the component is added, so the page image child exists by the time the
        // object is switched on.
        root.SetActive(false);
        root.AddComponent<CanvasWebView>();
        UiScene.Node(root.Transform, CanvasWebView.ViewChildName, 600, 400).SceneObject.AddComponent<Engine.UI.RawImage>();
    }

    [Fact]
    public void A_script_binds_a_wrapper_loads_pages_and_gets_its_events_results_and_state()
    {
        Open(Files(EntryScript()));
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();
        // OnInitFinished is set before Init so the event cannot be missed. The page object is
        // inactive, so the script reaches it through the canvas's transform. The text in state0 is
        // taken right after Init, while the state is still Initializing.
        host.LuaEnv!.DoString(
            "got = {}\n" +
            "local W = CS.WebViewWrapper\n" +
            "web = W.Create(function(e) got[#got + 1] = e.EventTypeInt .. ':' .. tostring(e.Url) .. ':' .. tostring(e.NativeErrorCode) end)\n" +
            "web.OnInitFinished = function() got[#got + 1] = 'init:' .. tostring(web.IsInitialized) end\n" +
            "web:Init(CS.Engine.Core.SceneObject.Find('Canvas').Transform:Find('ServicePage').SceneObject)\n" +
            "state0 = tostring(web.State) .. ':' .. tostring(CS.WebViewState.Initializing) .. ':' .. web.Transform.Name");
        // The view is created during the start, so the provider's last view is read after these
        // frames.
        T.StepFrames(3);
        var view = _provider.Last!;
        // Makes this one address fail to load; the event then carries the wrapper's own code,
        // ProgressChangeType.Failed, not this text.
        view.NetErrors["http://127.0.0.1:9/down"] = "net::ERR_CONNECTION_REFUSED";
        view.JavaScript = js => js == "document.title" ? "页" : throw new InvalidOperationException("no");

        // The calls are made in one chunk without a frame between them, so the order in got is the
        // order of delivery and not of the calls.
        host.LuaEnv.DoString(
            "web:LoadUrl('http://127.0.0.1:9/down')\n" +
            "web:ExecuteJavaScriptAsync('document.title', function(r) got[#got + 1] = 'js:' .. tostring(r) end)\n" +
            "web:ExecuteJavaScriptAsync('bad', function(r) got[#got + 1] = 'bad:' .. tostring(r) end)\n" +
            "web:ExecuteJavaScript('document.title', function(r) got[#got + 1] = 'cb:' .. r end)\n" +
            "web:WaitForPageLoad(function() got[#got + 1] = 'loaded' end)\n" +
            "web:Click(3, 4); web:ClickNormalized(0.5, 0.25); web:AddPageLoadScript('1'); web:ListenForClickEvents()\n" +
            "web:SetVisible(true); web:SetWebViewColorWhite(); web:SetWebViewColorClear(); web:Reload(); web:GoBack()");
        T.StepFrames(4);
        view.RequestClose();
        T.StepFrames(2);

        // The address is read once before Dispose and once after, when it must be an empty string.
        var got = host.LuaEnv.DoString(
            "local after = web.Url; web:Dispose()\n" +
            "return state0, table.concat(got, ' | '), after, web.State == CS.WebViewState.Disposed, web.Url, CS.WebViewEventType.CloseRequested");
        // The wait for the page reports "loaded" although the load failed, so it marks the end of
        // a load and not its success. The failed script reaches Lua as nil, and the close request
        // is event 6 with no address or code.
        Assert.Equal(
            new object?[]
            {
                "1:1:ServicePage",
                // The load's events come in the Input phase; the awaited results resume later in the frame, in the update timing.
                "init:true | 1:http://127.0.0.1:9/down:ProgressChangeType.Failed | cb:页 | loaded | js:页 | bad:nil | 6:nil:nil",
                "http://127.0.0.1:9/down", true, string.Empty, 6L,
            },
            got);
        Assert.Equal([(3, 4)], view.Clicks);
        Assert.Equal([(0.5f, 0.25f)], view.NormalizedClicks);
        Assert.Equal("WebViewWrapper: ExecuteJavaScriptAsync 失败 - no", Assert.Single(T.Console.Errors).Message);
    }

    [Fact]
    public void The_scripts_read_and_write_the_event_record_and_a_bad_argument_is_a_lua_error_naming_the_member()
    {
        Open(Files(EntryScript()));
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();

        // Fields of the record are set from Lua and read back, a fresh ClickMessage shows its
        // defaults, and Init gets a string where a scene object belongs.
        var got = host.LuaEnv!.DoString(
            "local e = CS.WebViewEventArgs()\n" +
            "e.EventType = CS.WebViewEventType.PageLoadFailed; e.Url = 'u'; e.Error = 'x'\n" +
            "local m = CS.ClickMessage()\n" +
            "local ok, err = pcall(function() CS.WebViewWrapper():Init('ServicePage') end)\n" +
            "return tostring(e), e.EventTypeInt, m.type, m.x, ok, err");

        // Fields that were not set print as empty text instead of failing or showing a null
        // marker.
        Assert.Equal("EventType: PageLoadFailed, Url: u, Title: , Message: , Error: x, NativeErrorCode: ", got[0]);
        Assert.Equal(1L, got[1]);
        // The default x comes back as a double, not a long, so it is compared with 0d; the false
        // is pcall reporting the rejected argument.
        Assert.Equal((string.Empty, 0d, false), (got[2], got[3], got[4]));
        Assert.Contains("Init", (string)got[5]!, StringComparison.Ordinal);
    }
}

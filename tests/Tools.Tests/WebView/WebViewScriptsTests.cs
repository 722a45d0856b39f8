/*
 * Runs the Lua side of the web view against the real browser, once through the shipped service
 * page and once through a wrapper built in the test. Start opens the package online, points the
 * web view platform at the fixture's browser and initialises the script host. The tests then run
 * Lua snippets, step frames, and read results from the console or from the Lua global "got". The
 * browser belongs to the fixture and is shared, so these tests do not dispose it.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.WebView;
using TestSupport;
using Tools.Tests.Shell;
using UISystem;

namespace Tools.Tests.WebView;

/// <summary>The scripts' web view with the real browser: the shipped service page demo, and a wrapper driven from Lua.</summary>
[Collection(ChromiumCollection.Name)]
public sealed class WebViewScriptsTests(ChromiumFixture chromium) : OnlineScriptsTest
{
    private const int MaxFrames = 4000;

    [Fact]
    public void The_lobby_service_page_opens_the_configured_address_in_a_web_view_window_and_its_close_button_ends_it()
    {
        var host = Start();
        // The address is written to the settings before Open runs, so the script finds the
        // loopback page there. The server ignores the query when it picks the page.
        host.LuaEnv!.DoString(
            $"CS.OtherConfigSo.GetSO().data.serviceUrl = '{chromium.Pages.Root}/page?from=config'\n" +
            "require('luaScripts/webview/ServicePage.lua').Open()");

        _t.StepUntil(() => _t.Console.Contains("[demo] service page shown: Served page"), "the service page", MaxFrames);
        var window = NewUIManager.Instance!.ShowWindow("ServiceWindow", null);
        var page = window.WindowRect!.FindChildBFS("Page")!.SceneObject.GetComponent<CanvasWebView>()!;
        // The page is drawn: the frame shows in the window's image, now opaque.
        _t.StepUntil(() => page.WebView!.Texture.GetPixel(5, 5) is { R: > 0.9f, G: < 0.1f }, "the page's frame", MaxFrames);
        // White at full alpha shows the texture untinted. After a failed load the image's alpha is
        // 0 instead, as the other test checks.
        Assert.Equal(new Color(1, 1, 1, 1), page.ViewImage!.Color);

        window.WindowRect!.FindChildBFS("CloseBtn")!.SceneObject.GetComponent<UIEventListener>()!.onClick!();
        _t.StepFrames(2);
        Assert.True(page.IsDestroyed);
        Assert.DoesNotContain(_t.Console.Entries, e => e.IsError);
    }

    [Fact]
    public void A_lua_wrapper_gets_click_reports_through_the_injected_listener_the_failed_road_and_the_close_request()
    {
        var host = Start();
        var canvas = new SceneObject("TestCanvas", withRectTransform: true).AddComponent<Canvas>();
        var root = new SceneObject("TestWeb", withRectTransform: true).RectTransform!;
        root.SetParent(canvas.Transform, worldPositionStays: false);
        root.SizeDelta = new Vector2(640, 400);
        // Deactivated before CanvasWebView is added, since the image child that belongs to it is
        // only made further down.
        root.SceneObject.SetActive(false);
        root.SceneObject.AddComponent<CanvasWebView>();
        var image = new SceneObject(CanvasWebView.ViewChildName, withRectTransform: true).RectTransform!;
        image.SetParent(root, worldPositionStays: false);
        (image.AnchorMin, image.AnchorMax, image.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        image.SceneObject.AddComponent<RawImage>();
        var refused = "http://127.0.0.1:" + LoopbackServer.FreePort() + "/gone";

        // Each wrapper event is appended to "got" as its number and title, with "nil" for a
        // missing title. OnInitFinished is set before Init is called, so the first load cannot
        // miss its trigger.
        host.LuaEnv!.DoString(
            "got = {}\n" +
            "web = CS.WebViewWrapper.Create(function(e) got[#got + 1] = e.EventTypeInt .. ':' .. tostring(e.Title) end)\n" +
            $"web.OnInitFinished = function() web:LoadUrl('{chromium.Pages.Root}/page') end\n" +
            "web:Init(CS.Engine.Core.SceneObject.Find('TestCanvas').Transform:Find('TestWeb').SceneObject)");
        _t.StepUntil(() => Got(host) == "0:Served page", "the page load", MaxFrames);

        // The blue box stops the click's propagation; the listener sees it in the capture phase.
        host.LuaEnv.DoString("web:Click(140, 55)");
        _t.StepUntil(() => _t.Console.ContainsFragment("收到JavaScript消息"), "the click report", MaxFrames);
        Assert.True(_t.Console.Contains(
            "WebViewWrapper: 收到JavaScript消息 - {\"type\":\"click\",\"id\":\"\",\"className\":\"btn\",\"tagName\":\"DIV\",\"x\":140,\"y\":55}"));
        // The click is divided by the 640x400 size with y turned upwards: 140 / 640 = 0.219 gives
        // 0.22, and 1 - 55 / 400 = 0.8625 gives 0.86.
        Assert.True(_t.Console.ContainsFragment("WebViewWrapper: 点击归一化坐标 - (0.22, 0.86)"));

        host.LuaEnv.DoString($"web:LoadUrl('{refused}')");
        _t.StepUntil(() => _t.Console.ContainsFragment("[WebView] a page load failed"), "the failed load", MaxFrames);
        // The script runs in the error page the browser shows after the refused load, so
        // location.protocol is "chrome-error:".
        host.LuaEnv.DoString("web:ExecuteJavaScriptAsync('location.protocol', function(r) got[#got + 1] = 'js:' .. tostring(r) end)");
        _t.StepUntil(() => Got(host).Contains("js:", StringComparison.Ordinal), "the script after the failed load", MaxFrames);

        host.LuaEnv.DoString("web:ExecuteJavaScript('window.close()', nil)");
        _t.StepUntil(() => Got(host).EndsWith("6:nil", StringComparison.Ordinal), "the close request", MaxFrames);
        // The full record in order: page finished (0), load failed (1), the script's answer, close
        // requested (6). An exact match also rules out extra events in between.
        Assert.Equal("0:Served page | 1:nil | js:chrome-error: | 6:nil", Got(host));
        // The failed load left the page hidden.
        Assert.Equal(0f, image.SceneObject.GetComponent<RawImage>()!.Color.A);
        Assert.Equal("TestWeb", host.LuaEnv.DoString("return web.Transform.Name")[0]);
    }

    private LuaSvrManagerNew Start()
    {
        OpenOnline();
        // Set before any script runs, so that the views the scripts create use the fixture's
        // browser.
        WebViewPlatform.Provider = chromium.Provider;
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();
        return host;
    }

    /// <summary>
    /// Joins the entries with " | ", so an empty table gives an empty string. The Lua global must
    /// already exist, because table.concat raises an error on nil.
    /// </summary>
    private static string Got(LuaSvrManagerNew host) => (string)host.LuaEnv!.DoString("return table.concat(got, ' | ')")[0]!;
}

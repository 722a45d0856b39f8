/*
 * Plays the sample notice board against the loopback server in three situations: a normal
 * download, a close while the notices are still loading, and a failed download. The constructor
 * points the SDK settings at the server, and must do so before a script opens the board. The tests
 * then open it, by a click in the lobby or by NoticeBoard.Show(), and step frames until console
 * lines or the server show the awaited state. Results are read from the window's own components,
 * the server's request list and the console.
 */
using DevServer.Content;
using Engine.Core;
using Engine.UI;
using UISystem;

namespace Tools.Tests.Requests;

/// <summary>The sample notice board: its notices and banner come from the dev content server through the HTTP wrapper.</summary>
public sealed class NoticeBoardScriptTests : ScriptRequestsTest
{
    public NoticeBoardScriptTests()
    {
        // The base constructor has already started the host and set the settings folder, so the
        // settings can be fetched and changed here.
        var settings = SDKConfigSO.GetSO();
        settings.mode = SDKManagerUrlMode.Release;
        settings.downloadUrl = _server.BaseUrl;
    }

    [Fact]
    public void The_board_shows_the_downloaded_notices_and_the_downloaded_banner_in_its_window()
    {
        // Step: the lobby's notice button opens the board.
        Lua.DoString("require('luaScripts/ui/LobbyView.lua').Show({ name = 'guest', gold = 1 })");
        _t.StepUntil(() => _t.Console.Contains("[demo] lobby shown"), "the lobby", 600);
        // ShowWindow is called for the window object it returns, through which the test reaches
        // the button.
        var lobby = NewUIManager.Instance!.ShowWindow("LobbyWindow", null);
        lobby.WindowRect!.FindChildBFS("NoticeBtn")!.SceneObject.GetComponent<UIEventListener>()!.onClick!();
        // Both lines are awaited, so the order in which the banner and the window become ready
        // does not matter.
        _t.StepUntil(() => _t.Console.ContainsFragment("[demo] notice banner https://") && _t.Console.Contains("[demo] notice board shown"),
            "the banner in the shown board", 3000);
        _t.StepFrames(2);

        // Step: the window holds the notices' text and the image that came over HTTP.
        var window = NewUIManager.Instance!.ShowWindow("NoticeWindow", null);
        Assert.True(window.IsLoaded);
        var content = window.WindowRect!.FindChildComponent<Text>("Panel/Content")!.Content;
        Assert.StartsWith("【新年活动】元旦期间登录即送金币 888", content, StringComparison.Ordinal);
        Assert.Contains("【维护通知】", content, StringComparison.Ordinal);
        var banner = window.WindowRect!.FindChildComponent<Image>("Panel/Banner")!.Sprite!;
        Assert.Equal((NoticeImage.Width, NoticeImage.Height), (banner.Texture.Width, banner.Texture.Height));
        // The texture is named after its address, which proves that the banner came from this
        // server.
        Assert.Equal(_server.BaseUrl + "api/notice.png", banner.Texture.Name);
        // The list is compared whole: one request for the notices, then one for the image, and
        // nothing else.
        Assert.Equal(["/api/notices.json", "/api/notice.png"], _server.Requests.Select(r => r.Path));
        Assert.DoesNotContain(_t.Console.Entries, e => e.IsError || e.Type == LogType.Warning);

        // Step: the close button takes the board away.
        window.WindowRect!.FindChildBFS("CloseBtn")!.SceneObject.GetComponent<UIEventListener>()!.onClick!();
        _t.StepFrames(2);
        Assert.False(window.IsLoaded);
    }

    [Fact]
    public void Closed_while_loading_the_board_cancels_its_request_and_nothing_arrives_later()
    {
        var hanging = 0;
        _server.SetFault("notices.json", ContentFault.Hang);
        _server.FaultReached += _ => Interlocked.Increment(ref hanging);
        Lua.DoString("NoticeBoard = require 'luaScripts/notice/NoticeBoard.lua'; NoticeBoard.Show()");
        // Closing earlier would find no request at the server, and the cancellation would go
        // untested.
        _t.StepUntil(() => Volatile.Read(ref hanging) == 1, "the notices request at the server", 3000);

        Lua.DoString("NoticeBoard.Close()");
        _t.StepFrames(30);

        Assert.Contains(Warnings, w => w.StartsWith("[HttpWrapper] Dispose 时请求还在进行中", StringComparison.Ordinal));
        // The prefix also covers "[demo] notices failed: ", so a cancelled load must not be
        // reported as a failure either.
        Assert.DoesNotContain(_t.Console.Messages, m => m.StartsWith("[demo] notices", StringComparison.Ordinal));
        // next returns nil for an empty table, so 0 means that closing left nothing in the board's
        // state. Zero counts as true in Lua, which keeps the and/or form correct.
        Assert.Equal(0L, Lua.DoString("return next(NoticeBoard.state) == nil and 0 or 1")[0]);
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void When_the_notices_cannot_be_loaded_the_board_says_why()
    {
        _server.SetFault("notices.json", ContentFault.NotFound);
        Lua.DoString("NoticeBoard = require 'luaScripts/notice/NoticeBoard.lua'; NoticeBoard.Show()");
        _t.StepUntil(() => _t.Console.ContainsFragment("[demo] notices failed: ") && _t.Console.Contains("[demo] notice board shown"),
            "the failure in the shown board", 3000);
        _t.StepFrames(2);

        var window = NewUIManager.Instance!.ShowWindow("NoticeWindow", null);
        // The player sees the board's own lead-in, then the wrapper's error text: the status line
        // and, below it, the server's body.
        Assert.StartsWith("公告加载失败：HTTP 404 Not Found\nnot found: /api/notices.json",
            window.WindowRect!.FindChildComponent<Text>("Panel/Content")!.Content, StringComparison.Ordinal);
        Assert.Empty(_t.Console.Errors);
    }
}

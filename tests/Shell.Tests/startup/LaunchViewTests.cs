/*
 * Exercises the views of the launched start-up scene: version label, download area, tip panel,
 * privacy links, user agreement and product information. Tests change settings before Launch,
 * because Launch installs them, and then step frames before looking. Most call the view's methods
 * directly instead of running a hot update, and read the effect from scene nodes, the log or the
 * recording browser.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Shell.Tests.startup;

public sealed class LaunchViewTests : IDisposable
{
    private readonly StartupScreen _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Looked up again on each access, so it works only once Launch has loaded the scene; earlier,
    /// Get throws.
    /// </summary>
    private VersionUpdateMono View => _app.Get<VersionUpdateMono>("Canvas/VersionView");

    public static TheoryData<string, string, string, string, string, bool, string> Labels => new()
    {
        { "Official", "Release", "Build", "LDMRVX", "Normal", false, "1.2.3_ORBN0" },
        { "Official", "Release", "EditorBuild", "LDMRVX", "Normal", false, "1.2.3_OR2N0" },
        { "KuaiShou", "Debug", "Develope", "Tomvik", "Normal", true, "1.2.3_KDbN3I" },
        { "IOS_BaiDu", "Release", "Local", "Miltra", "Normal", false, "1.2.3_BRRN6" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void The_version_label_joins_the_version_with_the_letters_of_the_settings(
        string channel, string urlMode, string runMode, string edition, string special, bool iPhone, string expected)
    {
        _app.Settings.Sdk["quDaoType"] = channel;
        _app.Settings.Sdk["mode"] = urlMode;
        _app.Settings.Sdk["runMode"] = runMode;
        _app.Settings.Sdk["maJiaVersion"] = edition;
        _app.Settings.Sdk["specialVersion"] = special;
        _app.Launch();
        _app.T.Step();
        PlayerPlatform.IsIPhonePlayer = iPhone;

        View.UpdateVersion("1.2.3");

        Assert.Equal(expected, _app.Get<Text>(StartupScreen.VersionLabel).Content);
        Assert.Equal(expected, VersionUpdateMono.VersionStr);
        Assert.Contains("[VersionUpdateMono] 版本显示更新: " + expected, _app.Log);
    }

    /// <summary>
    /// The bar follows bytes, not file counts: 1,048,576 of 3,145,728 is one third, although 2 of 5
    /// files would be 0.4. One MB is 1,048,576 bytes. With a total of 0 the bar stays at 0 even
    /// though 0.50MB has arrived, and a total of -1 prints as -0.00MB because the rounded value
    /// keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 3_145_728L, 1_048_576L, 1f / 3f, "下载中 2/5 (1.00MB/3.00MB)", "[VersionUpdateMono] 下载进度: 33.33 % - 2/5")]
    [InlineData(4, 1, 0L, 524_288L, 0f, "下载中 1/4 (0.50MB/0.00MB)", "[VersionUpdateMono] 下载进度: 0.00 % - 1/4")]
    [InlineData(4, 1, -1L, 0L, 0f, "下载中 1/4 (0.00MB/-0.00MB)", "[VersionUpdateMono] 下载进度: 0.00 % - 1/4")]
    public void Download_progress_moves_the_bar_and_shows_counts_and_sizes(int total, int current, long totalBytes, long currentBytes,
        float bar, string text, string logLine)
    {
        _app.Launch();
        _app.T.Step();

        View.HotUpdateOnProgressChanged(HotUpdateState.Downloading, null);
        View.OnDownloadProgress(total, current, totalBytes, currentBytes);

        Assert.True(_app.IsShown("Canvas/VersionView/DownloadTip"));
        // Compared to five decimals, since one third has no exact float value.
        Assert.Equal(bar, _app.Get<Slider>("Canvas/VersionView/DownloadTip/Slider").Value, 5);
        Assert.Equal(text, _app.Get<Text>("Canvas/VersionView/DownloadTip/ProgressText").Content);
        Assert.Contains(logLine, _app.Log);
    }

    [Fact]
    public void Tips_in_a_row_replace_each_other_and_the_completion_resets_the_download_area()
    {
        _app.Launch();
        _app.T.Step();
        View.HotUpdateOnProgressChanged(HotUpdateState.Downloading, null);
        View.OnDownloadProgress(3, 1, 100, 50);

        View.OnDownloadErrorCallback("bundle_a.bundle", "HTTP 500");
        Assert.Equal("下载失败，请检查网络是否正常", _app.Get<Text>(StartupScreen.TipPanel + "/Panel/ContentLabel").Content);
        // The second tip overwrites the first with no hide in between. The label shows the general
        // prompt only; the reason passed in is not part of it.
        View.OnHotUpdateFailed("three files failed");
        Assert.Equal("网络不正常，请重试: ", _app.Get<Text>(StartupScreen.TipPanel + "/Panel/ContentLabel").Content);
        Assert.Equal("重试", _app.Get<Text>(StartupScreen.TipButton + "/Text").Content);
        Assert.Contains("[VersionUpdateMono] 下载资源失败 - 文件: bundle_a.bundle, 错误: HTTP 500", _app.Log);

        // Entering Initializing is what hides the tip, which is how a retry clears the failure
        // message.
        View.HotUpdateOnProgressChanged(HotUpdateState.Initializing, null);
        Assert.False(_app.IsShown(StartupScreen.TipPanel));
        Assert.Contains("[VersionUpdateMono] 状态刷新：Initializing", _app.Log);

        // Completion must also clear the values left by the 50 of 100 bytes above, not just hide
        // the area.
        View.OnHotUpdateCompleted();
        Assert.False(_app.IsShown("Canvas/VersionView/DownloadTip"));
        Assert.Equal(0f, _app.Get<Slider>("Canvas/VersionView/DownloadTip/Slider").Value);
        Assert.Equal("", _app.Get<Text>("Canvas/VersionView/DownloadTip/ProgressText").Content);
        Assert.Contains("[VersionUpdateMono] 热更新完成", _app.Log);
    }

    [Fact]
    public void The_tip_panel_shows_exactly_what_it_is_given()
    {
        _app.Launch();
        _app.T.Step();
        var logic = _app.Get<PreLuaLogic>("Canvas/PreLuaLogic");
        var clicks = 0;

        // A null button text hides the button even though a callback is given; a null message,
        // below, hides the whole panel.
        logic.ShowPanelTipWithBtn("只有文字", null, () => clicks++);
        Assert.True(_app.IsShown(StartupScreen.TipPanel));
        Assert.False(_app.IsShown(StartupScreen.TipButton));

        logic.ShowPanelTipWithBtn(null, null, null);
        Assert.False(_app.IsShown(StartupScreen.TipPanel));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_privacy_links_open_their_pages_and_the_service_link_opens_the_service_page()
    {
        _app.Launch();
        // Three seconds gets past the notice that lies over the tip for the first 2.7 s.
        _app.StepSeconds(3);
        var label2 = _app.Get<HyperlinkText>(StartupScreen.PrivacyView + "/Content/Label2");

        // One link per entry of _urlDict, plus the service link.
        Assert.Equal(PrivacyMono._urlDict.Length + 1, label2.Links.Count);
        foreach (var span in label2.Links)
        {
            ClickOn(label2, span);
        }

        string[] pages = [.. PrivacyMono._urlDict.Select(r => r.Value), "https://127.0.0.1:8443/LDMRVX_Other/service.html"];
        // Sorting both sides makes the order of the links in the text irrelevant, while a missing
        // page or one opened twice still fails.
        Assert.Equal(pages.Order(), _app.Browser.Opened.Order());
        Assert.True(_app.IsShown(StartupScreen.Agreement));
    }

    [Fact]
    public void A_service_address_that_is_not_a_web_page_is_refused()
    {
        _app.Settings.OtherData["serviceUrl"] = "file:///etc/passwd";
        _app.Launch();
        _app.StepSeconds(3);
        var label2 = _app.Get<HyperlinkText>(StartupScreen.PrivacyView + "/Content/Label2");

        // The span's Value holds the pattern, not the address; the address comes from the
        // serviceUrl setting replaced above.
        ClickOn(label2, label2.Links.Single(s => s.Value == PrivacyMono.ServiceLinkPattern));

        Assert.Empty(_app.Browser.Opened);
        Assert.Contains(_app.T.Console.Entries, e => e.Type == LogType.Warning && e.Message.Contains("file:///etc/passwd", StringComparison.Ordinal));
    }

    [Fact]
    public void The_user_agreement_view_shows_the_user_texts_and_its_close_button_hides_only_it()
    {
        _app.Launch();
        _app.StepSeconds(3);

        // The view is activated on its node because the tip's user button opens a web page instead
        // of this view.
        _app.Node(StartupScreen.UserView).SetActive(true);
        _app.T.StepFrames(3);
        var data = OtherConfigSo.GetSO().data;
        Assert.Equal(data.User1, _app.Get<Text>(StartupScreen.UserView + "/Panel/Viewport/Content/Label1").Content);
        Assert.Equal(data.User2, _app.Get<Text>(StartupScreen.UserView + "/Panel/Viewport/Content/Label2").Content);
        _app.Press(StartupScreen.UserView + "/Panel/CloseBtn");

        Assert.False(_app.IsShown(StartupScreen.UserView));
        Assert.True(_app.IsShown(StartupScreen.Agreement));
    }

    [Fact]
    public void The_product_information_shows_1_5_s_after_creation_with_the_scene_text()
    {
        _app.Launch();
        // Read before the first frame, so the later comparison proves that showing the node leaves
        // the scene's text as it was.
        var sceneText = _app.Get<Text>(StartupScreen.ProductInfo).Content;

        // 1.45 s stops short of the 1.5 s mark and the further 0.2 s ends at about 1.65 s, which
        // leaves room for whole-frame steps on both sides.
        _app.StepSeconds(1.45);
        Assert.False(_app.IsShown(StartupScreen.ProductInfo));
        _app.StepSeconds(0.2);

        Assert.True(_app.IsShown(StartupScreen.ProductInfo));
        Assert.Equal(sceneText, _app.Get<Text>(StartupScreen.ProductInfo).Content);
        Assert.StartsWith("著作权人", sceneText, StringComparison.Ordinal);
    }

    [Fact]
    public void The_download_permission_is_granted_and_asks_only_in_the_log_when_wifi_is_required()
    {
        _app.Launch();
        _app.T.Step();
        View._canDownloadWhenNotWIFI = false;

        // The call returns true without waiting for an answer; the request for confirmation is
        // only a log line. 5,242,880 / 1,048,576 gives its 5.00MB.
        Assert.True(View.WaitCanDownload(5_242_880));
        Assert.Contains("[VersionUpdateMono] 需要下载 5.00MB，等待用户确认", _app.Log);
    }

    /// <summary>
    /// Turns a link's character range into a screen point and clicks there; the closing Step
    /// delivers the click. Whitespace has no quad, so the quad index is the number of
    /// non-whitespace characters before the target. In "a bc" with a link at 2 of length 2, the
    /// target is 3, "a b" holds two such characters, and quad 2 is the "c".
    /// </summary>
    private void ClickOn(HyperlinkText text, HyperlinkSpan span)
    {
        // The middle glyph of the link: every character of these links draws one.
        var content = text.Content;
        var target = span.Start + span.Length / 2;
        var quad = content[..target].Count(c => !char.IsWhiteSpace(c));
        var box = text.Text!.Layout.Quads[quad].Position;
        // The quad's box is in the text's local space. The resulting world X and Y are used as
        // screen coordinates, so this relies on the canvas mapping them one to one.
        var world = text.Transform.TransformPoint(new Vector3(box.Center, 0f));
        _app.Pointer.MoveToScreen(new Vector2(world.X, world.Y));
        _app.Pointer.Press();
        _app.Pointer.Release();
        _app.T.Step();
    }
}

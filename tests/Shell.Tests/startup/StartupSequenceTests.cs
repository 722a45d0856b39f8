/*
 * Plays the start-up scene as a user would and checks what is shown, logged and called outside. A
 * StartupScreen launches the scene, presses buttons and steps frames, while its recording services
 * note the order of the outside calls. Without stored consent the sequence waits for the agree
 * button; with it, the sequence begins by itself. From there it runs through package, hot update,
 * SDK, click sound and scripts to the login, and the tests stop or fail it at chosen steps.
 */
using Engine.Core;
using Engine.UI;

namespace Shell.Tests.startup;

/// <summary>
/// The test framework makes a new instance for each test, so every test has its own screen, and
/// Dispose resets the shell's static state for the next one.
/// </summary>
public sealed class StartupSequenceTests : IDisposable
{
    /// <summary>
    /// Logged for each press of the agree button, even one that starts nothing, so it counts
    /// presses rather than starts.
    /// </summary>
    private const string Agreed = "同意协议，直接删除自己这些东西了..";
    /// <summary>
    /// Prefix of the state-change lines; cutting it off leaves texts such as "None -&gt;
    /// Initializing".
    /// </summary>
    private const string StateChange = "[HotUpdateMachine] 切换状态: ";
    /// <summary>
    /// Compared whole, trailing space included. Mode, channel, ID and version come from the
    /// settings in use, so changing those assets changes this line.
    /// </summary>
    private const string StartLine = "开始初始化.当前资源运行模式：Develope  当前包运行模式：Debug 当前渠道:Official,渠道ID:10001 程序版本：1.0.0 ";

    private readonly StartupScreen _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void First_launch_shows_the_fading_notice_over_the_consent_tip_and_starts_nothing()
    {
        _app.Launch();
        _app.T.Step();
        var notice = _app.Get<Image>(StartupScreen.Notice);
        // Taken after one frame, as the starting point the later alpha must exceed.
        var startAlpha = notice.Color.A;

        // Step: the consent tip is up behind the notice, the loading view is not.
        Assert.True(_app.IsShown(StartupScreen.Agreement));
        Assert.True(_app.IsShown(StartupScreen.Notice));
        Assert.False(_app.IsShown(StartupScreen.Loading));
        Assert.InRange(startAlpha, 0.5f, 0.99f);

        // Step: half-way the notice is more opaque, still shown.
        _app.StepSeconds(1.35);
        Assert.InRange(notice.Color.A, startAlpha + 0.01f, 0.999f);
        Assert.True(_app.IsShown(StartupScreen.Notice));

        // Step: just before 2.7 s it is still there; just after, the fade has ended and it is gone.
        _app.StepSeconds(1.3);
        Assert.True(_app.IsShown(StartupScreen.Notice));
        // The steps add up to 1.35 + 1.3 = 2.65 s, and this one takes them to 2.75 s, past the end
        // at 2.7 s.
        _app.StepSeconds(0.1);
        Assert.False(_app.IsShown(StartupScreen.Notice));
        // The notice ends fully opaque: it disappears by being hidden, not by fading out.
        Assert.Equal(1f, notice.Color.A);

        // Nothing started: the tip waits for the user.
        Assert.True(_app.IsShown(StartupScreen.Agreement));
        Assert.DoesNotContain(_app.Log, m => m.StartsWith("开始初始化", StringComparison.Ordinal));
        // Network pumping is counted in Pumps and not listed in Calls, so the list stays empty
        // although frames have run.
        Assert.Empty(_app.Services.Calls);
    }

    [Fact]
    public void Agree_starts_the_sequence_which_runs_to_the_login_and_leaves_consent_to_the_scripts()
    {
        _app.Launch();
        WaitForTheNoticeToGo();

        _app.Press(StartupScreen.AgreeButton);
        // The login is the last outside call, so the whole sequence has run when it appears.
        _app.WaitUntil(() => _app.Services.Calls.Contains("login"), "the login entry");

        var log = _app.Log.ToList();
        // IndexOf gives -1 for a missing line, so presence is checked before the next entry is
        // read. The start line must follow directly, with nothing logged between.
        var agreed = log.IndexOf(Agreed);
        Assert.True(agreed >= 0);
        Assert.Equal(StartLine, log[agreed + 1]);
        Assert.True(log.IndexOf("SDKManager初始化") < log.IndexOf("资源准备完成"));
        Assert.True(log.IndexOf("Lua初始化") < log.IndexOf("开始走登录账号逻辑"));
        // The default hot update has no scripted runs and so completes on its first entry. The
        // list is compared whole: an extra, missing or swapped call fails.
        Assert.Equal(["package", "hot update", "reset package", "sdk", "click sound " + GameStart.ClickSoundPath, "scripts", "login"],
            _app.Services.Calls);
        // The consent UI went with the hot update's completion; the loading view with the login.
        Assert.False(_app.Exists("Canvas/PreLuaLogic"));
        Assert.False(_app.IsShown(StartupScreen.Loading));
        // Agreeing stores nothing; writing the consent key is left to the scripts.
        Assert.False(Preferences.HasKey(PrefsKey.AgreeCheckKey));
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void Without_a_script_host_the_game_start_stops_after_the_script_step_with_the_loading_view_up()
    {
        _app.Services.HasScriptHost = false;
        _app.Launch(storedConsent: 1);

        _app.WaitUntil(() => _app.Services.Calls.Contains("scripts"), "the script step");
        // The call is recorded before it throws, so a few more frames let the error reach the log
        // and would expose a login that started anyway.
        _app.T.StepFrames(5);

        Assert.Contains("Lua初始化", _app.Log);
        Assert.Contains("[GameStart] 启动流程中断: InvalidOperationException: LuaSvrManagerNew: there is no script host", _app.Log);
        Assert.DoesNotContain("开始走登录账号逻辑", _app.Log);
        Assert.True(_app.IsShown(StartupScreen.Loading));
        Assert.DoesNotContain("login", _app.Services.Calls);
    }

    [Fact]
    public void Quit_on_the_tip_ends_the_app_and_starts_nothing()
    {
        _app.Launch();
        WaitForTheNoticeToGo();

        _app.Press(StartupScreen.QuitButton);

        Assert.True(Application.QuitRequested);
        // Closing the network is the one outside call a quit makes here.
        Assert.Equal(["close network"], _app.Services.Calls);
        Assert.DoesNotContain(Agreed, _app.Log);
    }

    [Fact]
    public void With_consent_stored_the_tip_never_shows_and_the_sequence_starts_0_2_s_after_the_start()
    {
        _app.Launch(storedConsent: 1);

        Assert.False(_app.IsShown(StartupScreen.Agreement));
        _app.T.Step();
        // The clock is read after the first frame, so the delay is measured from the scene's start
        // and not from its loading.
        var started = Time.ScaledTimeAsDouble;
        _app.StepSeconds(0.18);
        Assert.DoesNotContain(StartLine, _app.Log);
        // 0.18 + 0.04 = 0.22 s crosses the 0.2 s delay. StepSeconds runs whole frames and may
        // overshoot a little, so the range below reaches to 0.24.
        _app.StepSeconds(0.04);
        Assert.Contains(StartLine, _app.Log);
        Assert.InRange(Time.ScaledTimeAsDouble - started, 0.2, 0.24);
        Assert.False(_app.IsShown(StartupScreen.Agreement));
    }

    /// <summary>
    /// 0 stands for a value that is present but off; 2 rules out a check that takes any non-zero
    /// value as consent.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_stored_value_other_than_1_is_no_consent(int stored)
    {
        _app.Launch(storedConsent: stored);

        // Three seconds outlast both the 0.2 s start delay and the 2.7 s notice, so a wrong start
        // would have shown.
        _app.StepSeconds(3);

        Assert.True(_app.IsShown(StartupScreen.Agreement));
        Assert.Empty(_app.Services.Calls);
    }

    [Fact]
    public void A_second_agree_while_the_hot_update_runs_is_ignored()
    {
        var machine = new ScriptedHotUpdate();
        // This run leaves the machine in Initializing, so the sequence stays in the hot update and
        // the consent tip stays up to be pressed again.
        machine.Runs.Enqueue(ScriptedHotUpdate.KeepRunning);
        // Passed as a method, so the machine is made when the sequence asks for it and not here.
        _app.Services.HotUpdate = machine.Create;
        _app.Launch();
        WaitForTheNoticeToGo();

        _app.Press(StartupScreen.AgreeButton);
        _app.T.StepFrames(3);
        _app.Press(StartupScreen.AgreeButton);
        _app.T.StepFrames(3);

        // Both presses are handled and logged, but one start line and one hot update show that the
        // second had no further effect.
        Assert.Equal(2, _app.Count(Agreed));
        Assert.Equal(1, _app.Count(StartLine));
        Assert.Equal(1, _app.Services.Calls.Count(c => c == "hot update"));
        Assert.True(_app.IsShown(StartupScreen.Loading));
        Assert.True(_app.IsShown(StartupScreen.Agreement));
    }

    [Fact]
    public void The_page_buttons_open_the_channel_pages_and_leave_the_tip_up()
    {
        _app.Launch();
        WaitForTheNoticeToGo();

        _app.Press(StartupScreen.PrivacyButton);
        _app.Press(StartupScreen.UserButton);

        // Both addresses carry the channel ID, 10001. The recorder keeps them in the order of the
        // presses and no browser opens.
        Assert.Equal(["https://127.0.0.1:8443/LDMRVX_Other/10001_Privacy.html", "https://127.0.0.1:8443/LDMRVX_Other/10001_User.html"],
            _app.Browser.Opened);
        Assert.True(_app.IsShown(StartupScreen.Agreement));
        Assert.Empty(_app.Services.Calls);
    }

    [Fact]
    public void A_failed_hot_update_shows_the_retry_tip_whose_button_restarts_it_until_it_completes()
    {
        var machine = new ScriptedHotUpdate();
        // One failing run is queued. The retry finds the queue empty, which counts as completed.
        machine.Runs.Enqueue("the package root answered 503");
        _app.Services.HotUpdate = machine.Create;
        _app.Launch(storedConsent: 1);

        // Step: the sequence waits in the hot update with the tip up.
        _app.WaitUntil(() => _app.IsShown(StartupScreen.TipPanel), "the failure tip");
        // The tip's text ends after the colon without a reason; the reason goes to the log line
        // checked below.
        Assert.Equal("网络不正常，请重试: ", _app.Get<Text>(StartupScreen.TipPanel + "/Panel/ContentLabel").Content);
        Assert.Equal("重试", _app.Get<Text>(StartupScreen.TipButton + "/Text").Content);
        Assert.Contains("[VersionUpdateMono] 热更新失败: the package root answered 503", _app.Log);
        // Ten idle frames show that the sequence really waits: the next step, resetting the
        // package, has not been called.
        _app.T.StepFrames(10);
        Assert.DoesNotContain("reset package", _app.Services.Calls);

        // Step: once the notice is gone, retry re-enters Initializing, which hides the tip; this run completes.
        WaitForTheNoticeToGo();
        _app.Press(StartupScreen.TipButton);
        // The retry line is logged at error level, so it is looked up among the errors.
        Assert.Contains(_app.T.Console.Errors, e => e.Message == "重试....");
        _app.WaitUntil(() => _app.Services.Calls.Contains("login"), "the login entry");
        Assert.Equal(
            ["None -> Initializing", "Initializing -> Failed", "Failed -> Initializing", "Initializing -> Completed"],
            _app.Log.Where(m => m.StartsWith(StateChange, StringComparison.Ordinal)).Select(m => m[StateChange.Length..]));
        // One entry for the start and one for the retry.
        Assert.Equal(2, machine.Entries);
    }

    [Fact]
    public void An_exception_in_the_sdk_start_ends_the_sequence_with_an_error_line_and_the_loading_view_up()
    {
        // The SDK step returns a failed task instead of throwing at the call, so the error
        // surfaces where the sequence awaits it.
        _app.Services.SdkFailure = new InvalidOperationException("the device-id SDK is missing");
        _app.Launch(storedConsent: 1);

        _app.WaitUntil(() => _app.Services.Calls.Contains("sdk"), "the SDK start");
        _app.T.StepFrames(5);

        // Single also demands that the failure is reported once and not repeated.
        var error = Assert.Single(_app.T.Console.Errors, e => e.Message.StartsWith("[GameStart]", StringComparison.Ordinal));
        Assert.Equal("[GameStart] 启动流程中断: InvalidOperationException: the device-id SDK is missing", error.Message);
        Assert.True(_app.IsShown(StartupScreen.Loading));
        Assert.DoesNotContain("资源准备完成", _app.Log);
        Assert.DoesNotContain("scripts", _app.Services.Calls);
    }

    [Fact]
    public void A_tip_asked_for_after_the_consent_ui_is_gone_is_dropped()
    {
        _app.Launch(storedConsent: 1);
        _app.WaitUntil(() => _app.Services.Calls.Contains("login"), "the login entry");
        // The version view sits outside Canvas/PreLuaLogic, so it outlives the consent UI and can
        // still be told of a failure.
        var view = _app.Get<VersionUpdateMono>("Canvas/VersionView");

        view.OnHotUpdateFailed("late failure");
        _app.T.Step();

        Assert.False(_app.Exists("Canvas/PreLuaLogic"));
        // The late call must neither bring the consent UI back nor throw for want of it.
        Assert.DoesNotContain(_app.T.Console.Errors, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void The_network_is_pumped_every_frame_from_the_first_and_pause_focus_and_quit_go_out()
    {
        _app.Launch();
        _app.T.StepFrames(4);
        _app.T.Host.PostPause(true);
        _app.T.Host.PostFocus(false);
        _app.T.Step();
        _app.T.Host.Quit();

        // Four frames and one more make five pumps; launching and quitting add none.
        Assert.Equal(5, _app.Services.Pumps);
        // No consent was given, so the start-up steps are absent and the list holds just the
        // forwarded events, in the order they were posted.
        Assert.Equal(["pause True", "focus False", "close network"], _app.Services.Calls);
    }

    [Fact]
    public void The_version_label_shows_the_version_and_the_edition_letters()
    {
        _app.Launch();
        _app.T.Step();

        // The label and the static VersionStr must carry the same text. It depends on the settings
        // in use, so changing those changes both expectations.
        Assert.Equal("1.0.0_ODbN0", _app.Get<Text>(StartupScreen.VersionLabel).Content);
        Assert.Equal("1.0.0_ODbN0", VersionUpdateMono.VersionStr);
    }

    [Fact]
    public void The_scene_shows_its_texts_in_full_inside_the_screen()
    {
        _app.Launch();
        _app.T.Step();
        // Sizes are read below without another frame, so the layout is brought up to date first.
        UiSystem.UpdateLayout();
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);

        // Inactive nodes are included, so the texts of panels that are hidden at launch are
        // measured too.
        foreach (var text in _app.Node("Canvas").GetComponentsInChildren<Text>(includeInactive: true))
        {
            // Empty texts have nothing to measure, and texts directly under a node named Content
            // are left out of the size and screen checks.
            if (text.Content.Length == 0 || text.SceneObject.Transform.Parent?.SceneObject.Name == "Content")
            {
                continue;
            }
            // Names the text in a failure message by its first 12 characters; Min keeps the range
            // inside shorter texts.
            var where = text.SceneObject.Name + " \"" + text.Content[..Math.Min(12, text.Content.Length)] + "\"";
            var layout = text.Layout;
            Assert.True(layout.VisibleLineCount == layout.LineCount, $"{where} loses lines");
            // Half a unit of slack absorbs rounding in the measured height.
            Assert.True(layout.PreferredHeight <= text.RectTransform.Rect.Height + 0.5f, $"{where} is taller than its rect");
            foreach (var corner in text.RectTransform.GetWorldCorners())
            {
                // The two equalities accept corners that lie exactly on the screen's far edges.
                Assert.True(screen.Contains(new System.Numerics.Vector2(corner.X, corner.Y)) || corner.X == screen.XMax || corner.Y == screen.YMax,
                    $"{where} reaches off the screen at {corner}");
            }
        }
    }

    [Fact]
    public void The_scene_loads_with_no_warning_and_only_the_text_views_refresh_lines_as_errors()
    {
        _app.Launch();
        // Three seconds take in the whole fade of the notice, so its end is covered as well as the
        // loading.
        _app.StepSeconds(3);

        Assert.DoesNotContain(_app.T.Console.Entries, e => e.Type == LogType.Warning);
        Assert.All(_app.T.Console.Errors, e => Assert.StartsWith("刷新===", e.Message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Press checks that a node is active, not that it is uncovered, and the click goes by
    /// position. The notice lies over the tips, so tests wait for it to go before they press. At 60
    /// frames a second, 2.7 s is 162 frames, so 200 leaves some slack.
    /// </summary>
    private void WaitForTheNoticeToGo() =>
        _app.WaitUntil(() => !_app.IsShown(StartupScreen.Notice), "the anti-addiction notice to go", maxFrames: 200);
}

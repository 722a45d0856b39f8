using Engine.Core;

namespace Shell.Tests.Scripting.Reach;

/// <summary>The launch version view as the scripts see it: its instance, its label text, its tip route and its hooks.</summary>
public sealed class LaunchViewReachTests : ScriptReachFixture
{
    [Fact]
    public void Four_members_of_the_view_are_bound()
    {
        ScriptReach.AssertReachable("VersionUpdateMono.Instance", "VersionUpdateMono.VersionStr", "VersionUpdateMono.errorCallback",
            "VersionUpdateMono.RegisterHotUpdateEvent");
        ScriptReach.AssertHidden("VersionUpdateMono.QuitAndDownloadNew", "VersionUpdateMono.TryAgain", "VersionUpdateMono.UpdateVersion",
            "VersionUpdateMono._verionLabel");
    }

    [Fact]
    public void A_lua_tip_route_gets_the_failure_tip_and_the_retry_action_of_a_machine_bound_from_lua()
    {
        Start();
        VersionService.Init(RUN_MODE.Local);
        var view = new SceneObject("VersionView").AddComponent<VersionUpdateMono>();
        T.Step();
        Run("""
            tips = {}
            local view = CS.VersionUpdateMono.Instance
            view.errorCallback = function(text, button, retry) tips[#tips + 1] = { text = text, button = button, retry = retry } end
            label = CS.VersionUpdateMono.VersionStr
            """);
        var machine = new HotUpdateMachine();
        Lua.SetGlobal("machine", machine);
        Run("CS.VersionUpdateMono.Instance:RegisterHotUpdateEvent(machine)");

        machine.OnFailed!("timeout");
        Assert.Equal(new object?[] { 1L, "网络不正常，请重试: ", "重试", true },
            Run("return #tips, tips[1].text, tips[1].button, tips[1].retry ~= nil"));
        Assert.Equal(VersionUpdateMono.VersionStr, Eval("return label"));
        Assert.StartsWith("1.0.0_", VersionUpdateMono.VersionStr, StringComparison.Ordinal);
        Assert.Same(view, VersionUpdateMono.Instance);
        Assert.Contains("[VersionUpdateMono] 热更新失败: timeout", T.Console.Messages);
    }
}

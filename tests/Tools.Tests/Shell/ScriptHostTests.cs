using Engine.Assets;
using Engine.Core;
using Engine.Tasks;
using Engine.Templates;
using Engine.UI;
using Game.Encryption;
using PackageBuilder;
using UISystem;

namespace Tools.Tests.Shell;

/// <summary>The repo's sample scripts run headless from content/ built as the app ships it, through the script host.</summary>
// The guest button connects: the base gives it a real peer, so the test does not hang on a refused connection's timing.
public sealed class ScriptHostTests : OnlineScriptsTest
{

    [Fact]
    public void The_sample_scripts_start_enter_the_login_and_bind_a_script_component_to_the_login_window()
    {
        // Step: open the shipped package and start the host.
        OpenShippedPackage();
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();
        Assert.True(_t.Console.Contains("------------------------------Lua脚步加载完成------------------------------------"));
        Assert.Equal(3L, host.LuaEnv!.DoString("return #DemoState.protos")[0]);

        // Step: the login entry shows the login window.
        host.DoLuaLoginLogic();
        Assert.True(_t.Console.Contains("[demo] LoginEnter"));
        _t.StepUntil(() => _t.Console.Contains("[demo] LoginView OnEnable"), "the login window script component", 600);
        var window = NewUIManager.Instance!.ShowWindow("LoginWindow", null);
        Assert.True(window.IsLoaded);
        Assert.True(window.WindowObject!.ActiveInHierarchy);
        Assert.Contains("[demo] LoginView Awake", _t.Console.Messages);

        // Step: the guest button's click reaches the script; the script timer ticks on LuaLoop.
        var guest = window.WindowRect!.FindChildBFS("GuestLoginBtn")!;
        guest.SceneObject.GetComponent<UIEventListener>()!.onClick!();
        _t.StepFrames(70);
        Assert.True(_t.Console.Contains("[demo] 游客登录"));
        Assert.True((long)host.LuaEnv.DoString("return DemoState.ticks")[0]! >= 1);
        Assert.DoesNotContain(_t.Console.Entries, e => e.IsError || e.Type == LogType.Warning);
    }

    [Fact]
    public void On_a_stand_in_phone_the_scripts_store_the_consent_read_the_build_and_hear_the_sdk_messages()
    {
        // Step: the shipped package, the example phone switched on, and the SDK manager started as the start-up does.
        OpenShippedPackage();
        var phone = Engine.Platform.PhoneStandIn.Load(Path.Combine(EditorSimulateBuild.FindContentRoot()!, "phone", "example-phone.json")).SwitchOn();
        try
        {
            var init = Singleton<sdk.SDKManager>.getInstance()!.Init();
            _t.StepUntil(() => init.IsCompleted, "the SDK start-up", 600);
            var host = LuaSvrManagerNew.Instance!;
            host.initialize();

            // Step: the login entry; the phone answers the device-id query with a message a few frames later.
            host.DoLuaLoginLogic();
            _t.StepUntil(() => _t.Console.Contains("[demo] SDK message IU_OnIDFAReceived (1 bytes)"), "the phone's message at the scripts", 600);

            Assert.Contains("[demo] consent stored under " + PrefsKey.AgreeCheckKey, _t.Console.Messages);
            Assert.Contains(_t.Console.Messages, m => m.StartsWith("[demo] build: run mode ", StringComparison.Ordinal));
            Assert.Contains("[demo] device id known", _t.Console.Messages);
            // Stored for the next start: read back from the file, not from memory.
            Preferences.Reset();
            Assert.Equal(1, Preferences.GetInt(PrefsKey.AgreeCheckKey));
            Assert.True(PreLuaLogic.IsAgree());
        }
        finally
        {
            Engine.Platform.ActivityBridge.Reset();
        }
    }

    private void OpenShippedPackage()
    {
        OpenOnline();
        _t.Console.Clear();
    }
}

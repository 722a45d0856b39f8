using System.Numerics;
using Engine.Core;
using Engine.UI;
using network.protobuf;
using Tools.Tests.Shell;
using UISystem;

namespace Tools.Tests.GameServer;

/// <summary>The sample scripts' lobby online: the gold counter rolls up by the server's login reward, and the first-run guide circles the start button until it is tapped.</summary>
public sealed class LobbyGoldAndGuideScriptTests : OnlineScriptsTest
{
    [Fact]
    public void The_login_reward_rolls_the_gold_counter_and_a_tap_on_the_circled_start_button_ends_the_guide()
    {
        // Step: log in as a guest; the lobby opens.
        LogIn();
        Step(() => _t.Console.Contains("[demo] lobby shown"), "the lobby");
        // Found by name: asking the window manager to show them again would sort them anew.
        var lobby = SceneObject.Find("LobbyWindow")!.Transform;

        // Step: the amount label rolls up through the numbers to the gold the server gave. Watched from the lobby's
        // first frame: the roll starts there or when the reward arrives, whichever is later, while the guide's window
        // may still be loading for any number of frames.
        var amount = lobby.Find("TopBar/Coin/Amount")!.SceneObject.GetComponent<Text>()!;
        var shown = new List<int>();
        Step(() =>
        {
            if (int.TryParse(amount.Content, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value))
            {
                shown.Add(value);
            }
            return amount.Content == "1000";
        }, "the rolled gold");
        Assert.True(shown.Distinct().Count() > 10, "rolled through many values: " + string.Join(",", shown.Distinct()));
        Assert.Equal(shown.Order(), shown);

        // Step: the guide opens over the lobby.
        Step(() => _t.Console.Contains("[demo] guide shown"), "the guide");
        var guide = SceneObject.Find("GuideWindow")!;

        // Step: a tap on the shop button, beside the start button, is kept by the mask; a tap on the circled start
        // button passes through, ends the guide and runs the button's own handler (the board opens); once the board
        // is closed the shop button takes taps again.
        var start = (RectTransform)lobby.FindChildBFS("StartBtn")!;
        var shop = (RectTransform)lobby.FindChildBFS("ShopBtn")!;
        var shopTaps = 0;
        UIEventListener.Get(shop.SceneObject).onClick = () => shopTaps++;
        var mask = guide.Transform.Find("Mask")!.SceneObject.GetComponent<GuideController>()!;
        var pointer = new ManualPointer().Install();
        pointer.Click(shop);
        _t.StepFrames(3);
        Assert.Equal(0, shopTaps);
        Assert.True(guide.IsAlive(), "the guide stays after a tap beside its hole");
        pointer.Click(start);
        Step(() => _t.Console.Contains("[demo] guide done"), "the guide's end");
        _t.StepFrames(2);
        Assert.False(guide.IsAlive(), "the guide window is gone");
        Assert.False(mask.IsAlive());
        Assert.Equal(1, Preferences.GetInt("demo_first_run_guide_done"));
        // The board loads in the background for any number of frames and then covers the lobby.
        Step(() => _t.Console.Contains("[demo] board shown"), "the board");
        _t.StepFrames(2);
        pointer.Click((RectTransform)SceneObject.Find("BoardWindow")!.Transform.FindChildBFS("CloseBtn")!);
        Step(() => SceneObject.Find("BoardWindow") == null, "the board closed");
        pointer.Click(shop);
        _t.StepFrames(3);
        Assert.Equal(1, shopTaps);
        Assert.DoesNotContain(_t.Console.Entries, e => e.IsError || e.Type == LogType.Warning);
    }

    [Fact]
    public void After_a_run_that_ended_the_guide_the_lobby_opens_without_it()
    {
        Preferences.SetInt("demo_first_run_guide_done", 1);

        LogIn();
        Step(() => _t.Console.Contains("[demo] lobby shown"), "the lobby");
        _t.StepFrames(10);

        Assert.False(_t.Console.Contains("[demo] guide shown"));
        Assert.Null(SceneObject.Find("GuideWindow"));
    }

    private void LogIn()
    {
        OpenOnline();
        // The UI root fills the canvas, as in the start-up scene: the guide's mask covers the whole lobby.
        var uiRoot = (RectTransform)SceneObject.Find("==========UIRoot=========")!.Transform;
        uiRoot.AnchorMin = Vector2.Zero;
        uiRoot.AnchorMax = Vector2.One;
        uiRoot.SizeDelta = Vector2.Zero;
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();
        host.DoLuaLoginLogic();
        Step(() => _t.Console.Contains("[demo] LoginView OnEnable"), "the login window");
        NewUIManager.Instance!.ShowWindow("LoginWindow", null).WindowRect!.FindChildBFS("GuestLoginBtn")!.SceneObject.GetComponent<UIEventListener>()!.onClick!();
    }
}

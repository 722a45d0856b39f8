using Engine.Core;
using Engine.Testing;
using network.protobuf;
using DevGameServer = DevServer.Game.GameServer;

namespace Tools.Tests.Shell;

/// <summary>
/// The shipped scripts on a headless host with a loopback game server as their peer: the package built from content/
/// and opened offline, its settings pointed at the server, the "Singleton" object for the script host.
/// </summary>
public abstract class OnlineScriptsTest : IDisposable
{
    private readonly string _output = Path.Combine(Path.GetTempPath(), "gameshell-scripts-" + Guid.NewGuid().ToString("N"));

    protected readonly TestHost _t = new();
    protected readonly DevGameServer _server = DevGameServer.Start();

    public void Dispose()
    {
        ClientNetwork.ResetForTests();
        LuaProtobufBridge.ResetForTests();
        ShippedPackage.Close(_t, _output);
        _server.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Opens the shipped package with its settings pointed at the game server; the script host is not started.</summary>
    protected void OpenOnline()
    {
        var content = ShippedPackage.Open(_t, _output);
        SettingsAssets.SetFolder(Path.Combine(content, "Resources"));
        _server.PointSettingsHere();
        _ = new SceneObject("Singleton");
    }

    /// <summary>Opens online, starts the host, taps the guest button of the login window and waits for the lobby.</summary>
    protected UISystem.NewUIManager LogInToLobby()
    {
        OpenOnline();
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();
        host.DoLuaLoginLogic();
        Step(() => _t.Console.Contains("[demo] LoginView OnEnable"), "the login window");
        var ui = UISystem.NewUIManager.Instance!;
        Tap(ui.ShowWindow("LoginWindow", null).WindowRect!, "GuestLoginBtn");
        Step(() => _t.Console.Contains("[demo] lobby shown"), "the lobby");
        return ui;
    }

    /// <summary>What a tap on the named button below <paramref name="root"/> does: its listener's click.</summary>
    protected static void Tap(Transform root, string button) =>
        root.FindChildBFS(button)!.SceneObject.GetComponent<UIEventListener>()!.onClick!();

    /// <summary>Steps frames until the condition holds, pumping the client once a frame as the start-up object does in the app.</summary>
    protected void Step(Func<bool> condition, string what) =>
        _t.StepUntil(() =>
        {
            ClientNetwork.Instance.Update();
            return condition();
        }, what, 3000);
}

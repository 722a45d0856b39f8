using Engine.Core;
using network.protobuf;
using Tools.Tests.Shell;
using UISystem;

namespace Tools.Tests.GameServer;

/// <summary>The sample scripts online: guest login, lobby, keep-alive ping, and a reconnect as the same guest.</summary>
public sealed class GuestLoginScriptTests : OnlineScriptsTest
{

    [Fact]
    public void The_guest_button_logs_in_shows_the_lobby_pings_and_logs_in_again_after_the_server_closes()
    {
        // Step: the shipped scripts start with the settings pointed at the loopback game server.
        OpenOnline();
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();
        host.DoLuaLoginLogic();
        Step(() => _t.Console.Contains("[demo] LoginView OnEnable"), "the login window");

        // Step: tap the guest button; the login completes and the lobby opens.
        var login = NewUIManager.Instance!.ShowWindow("LoginWindow", null);
        login.WindowRect!.FindChildBFS("GuestLoginBtn")!.SceneObject.GetComponent<UIEventListener>()!.onClick!();
        Step(() => _t.Console.Contains("[demo] lobby shown"), "the lobby");
        Assert.False(login.IsLoaded, "the login window is gone");
        var uid = Assert.Single(_server.Sessions).Uid!;
        Assert.Contains("[demo] logged in as " + uid, _t.Console.Messages);

        // Step: the scripts keep the connection alive with the game's ping.
        Step(() => _server.Sessions[0].ReceivedIds.Contains((uint)ProtoID.cs_ping), "the keep-alive ping");

        // Step: the server closes; the scripts reconnect and log in again as the same guest.
        _ = _server.Sessions[0].CloseAsync();
        Step(() => _t.Console.Messages.Count(m => m == "[demo] logged in as " + uid) == 2, "the second login");
        Assert.Equal(2, _server.Sessions.Count);
        Assert.Equal(uid, _server.Sessions[1].Uid);
        Assert.DoesNotContain(_t.Console.Entries, e => e.IsError && !e.Message.StartsWith("Closed: StatusCode: 1000", StringComparison.Ordinal));
    }
}

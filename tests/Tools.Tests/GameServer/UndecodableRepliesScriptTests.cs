/*
 * Logs in to the lobby as a guest, then has the server session send five undecodable replies
 * followed by one valid one. The test steps frames until the valid reply is logged, then checks
 * the console and the connection.
 */
using network;
using network.protobuf;
using Tools.Tests.Shell;
using UISystem;

namespace Tools.Tests.GameServer;

/// <summary>The sample scripts online, sent replies whose payloads do not decode.</summary>
public sealed class UndecodableRepliesScriptTests : OnlineScriptsTest
{
    [Fact]
    public void Replies_that_do_not_decode_are_logged_and_skipped_and_the_session_goes_on()
    {
        OpenOnline();
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();
        host.DoLuaLoginLogic();
        Step(() => _t.Console.Contains("[demo] LoginView OnEnable"), "the login window");
        NewUIManager.Instance!.ShowWindow("LoginWindow", null).WindowRect!.FindChildBFS("GuestLoginBtn")!.SceneObject.GetComponent<UIEventListener>()!.onClick!();
        Step(() => _t.Console.Contains("[demo] lobby shown"), "the lobby");
        var session = _server.Sessions[0];
        // A length-delimited field 1 that claims 5 bytes and holds 1.
        byte[] cut = [0x0A, 0x05, 0x01];
        // sc_result is here and is also the intact reply sent last, so one failed decode must not
        // block later messages of that id.
        var ids = new[] { ProtoID.sc_pong, ProtoID.sc_login_token, ProtoID.sc_attr, ProtoID.sc_reward_list, ProtoID.sc_result };

        // In order, from the server's side; the script side is stepped below.
        var sending = Task.Run(async () =>
        {
            foreach (var id in ids)
            {
                await session.SendAsync((uint)id, cut);
            }
            await session.SendAsync(ProtoID.sc_result, new sc_result { id = 77, result = 3 });
        });
        // Replies go out one at a time, so this line appearing means the five before it were
        // already handled.
        Step(() => _t.Console.Contains("[demo] request 77 failed with 3"), "the reply behind the damaged ones");

        Assert.True(sending.IsCompletedSuccessfully);
        // One line per entry in ids; change both together.
        Assert.Equal(5, _t.Console.Messages.Count(m => m.StartsWith("[demo] dropped a network.sc_", StringComparison.Ordinal)));
        // Only errors are ruled out; a warning would pass.
        Assert.DoesNotContain(_t.Console.Entries, e => e.IsError);
        Assert.True(ClientNetwork.Instance.IsConnected());
    }
}

using Engine.Core;
using Engine.UI;
using network.protobuf;
using Tools.Tests.Shell;
using UISystem;

namespace Tools.Tests.GameServer;

/// <summary>The sample scripts online: the lobby opens the board, and a spin from the game server plays on it.</summary>
public sealed class BoardSpinScriptTests : OnlineScriptsTest
{
    [Fact]
    public void The_lobby_opens_the_board_whose_spin_button_plays_the_servers_result_and_turns_the_reel_to_its_target()
    {
        // Step: the shipped scripts log in as a guest and show the lobby.
        var ui = LogInToLobby();

        // Step: the lobby's start button opens the board window.
        Tap(ui.ShowWindow("LobbyWindow", null).WindowRect!, "StartBtn");
        Step(() => _t.Console.Contains("[demo] board shown"), "the board window");
        var board = ui.ShowWindow("BoardWindow", null).WindowRect!;
        var reel = board.FindChildComponent<ColumnManager>("Strip")!;
        var status = board.FindChildComponent<Text>("Status")!;
        Step(() => board.FindChildComponent<MaJiangAnimShow>("Board")!.ElementRoot is not null && reel.IsInitialised, "the board built");

        // Step: spin; the board plays the server's result to its end and the reel stops on the drawn item.
        Tap(board, "SpinBtn");
        Step(() => _server.Sessions[0].ReceivedIds.Contains((uint)ProtoID.cs_fighting), "the spin request");
        Step(() => _t.Console.Contains("PlayAnimSequence: 开始动画流程"), "the spin playing");
        Assert.Equal("旋转中…", status.Content);
        Step(() => status.Content.StartsWith("本局完成", StringComparison.Ordinal) && !reel.IsRunning, "the end of the spin");
        Assert.Contains((uint)ProtoID.cs_lucky_draw, _server.Sessions[0].ReceivedIds);
        Assert.StartsWith("转到第 ", board.FindChildComponent<Text>("Reward")!.Content);
        Assert.DoesNotContain(_t.Console.Entries, e => e.IsError);

        // Step: a second spin plays as well.
        Tap(board, "SpinBtn");
        Step(() => _server.Sessions[0].ReceivedIds.Count(id => id == (uint)ProtoID.cs_fighting) == 2, "the second request");
        Step(() => status.Content.StartsWith("本局完成", StringComparison.Ordinal) && !reel.IsRunning, "the end of the second spin");
        Assert.DoesNotContain(_t.Console.Entries, e => e.IsError);
    }
}

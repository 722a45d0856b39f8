using System.Numerics;
using Engine.Core;
using Engine.UI;
using network.protobuf;
using Tools.Tests.Shell;
using UISystem;

namespace Tools.Tests.GameServer;

/// <summary>The sample scripts online: the lobby's mail list and item bag filled from the loopback game server.</summary>
public sealed class MailAndBagScriptTests : OnlineScriptsTest
{
    [Fact]
    public void The_lobby_opens_a_list_of_two_hundred_mails_and_a_grid_bag_that_scroll_and_reuse_their_items()
    {
        // Step: log in as a guest and reach the lobby.
        var ui = LogInToLobby();
        var lobby = ui.ShowWindow("LobbyWindow", null).WindowRect!;

        // Step: the mail button asks for the mails; the list shows the first ones with the enter animation.
        Tap(lobby, "MailBtn");
        Step(() => _t.Console.Contains("[demo] MailWindow shows 200"), "the mail list");
        var mail = ui.ShowWindow("MailWindow", null).WindowRect!;
        var list = mail.FindChildBFS("MailList")!.SceneObject.GetComponent<RecyclingListView>()!;
        Assert.Equal(200, list.ItemTotalCount);
        Assert.Equal("共 200 封邮件", Label(mail, "Panel/Count"));
        Assert.Equal("0", list.ShownItems[0].SceneObject.Name);
        Assert.Equal("系统邮件 1", Label(list.ShownItems[0].RectTransform, "Title"));
        Assert.All(list.ShownItems, item => Assert.True(item.SceneObject.ActiveInHierarchy));

        // Step: drag the list up with the pointer; later mails come into view on the same item objects.
        var objects = list.Content!.ChildCount;
        var pointer = new ManualPointer().Install();
        pointer.MoveTo(new Vector2(0, -400));
        pointer.Press();
        for (var y = -250; y <= 500; y += 150)
        {
            pointer.DragTo(new Vector2(0, y), 1);
            _t.Step();
        }
        pointer.Release();
        _t.Step();
        var released = list.ShownItems[0].ItemIndex;
        _t.StepFrames(30);
        var first = list.ShownItems[0];
        // 900 units of drag past rows of 162, then the glide carries the list further.
        Assert.True(released >= 4, $"dragged to {released}");
        Assert.True(first.ItemIndex > released, $"glided from {released} to {first.ItemIndex}");
        Assert.Equal(first.ItemIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), first.SceneObject.Name);
        Assert.Equal("系统邮件 " + (first.ItemIndex + 1), Label(first.RectTransform, "Title"));
        Assert.InRange(list.Content.ChildCount, objects, objects + 2);

        // Step: close it and open the bag: a grid of four columns over the sixty items.
        Tap(mail, "CloseBtn");
        Tap(lobby, "BagBtn");
        Step(() => _t.Console.Contains("[demo] BagWindow shows 60"), "the bag");
        var bag = ui.ShowWindow("BagWindow", null).WindowRect!;
        var grid = bag.FindChildBFS("ItemGrid")!.SceneObject.GetComponent<RecyclingGridView>()!;
        Assert.Equal((4, 15), (grid.ColumnCount, grid.RowCount));
        Assert.Equal("物品1001", Label(grid.ShownItems[0].RectTransform, "Name"));
        Assert.Equal("物品1002", Label(grid.ShownItems[1].RectTransform, "Name"));
        Assert.True(grid.ShownItems.Count < 60, $"{grid.ShownItems.Count} cells alive");

        pointer.MoveTo(new Vector2(0, 0));
        pointer.Scroll(-10);
        _t.StepFrames(3);
        Assert.True(grid.ShownItems[0].ItemIndex >= 4, $"wheel scrolled to {grid.ShownItems[0].ItemIndex}");
        Assert.DoesNotContain(_t.Console.Entries, e => e.IsError || e.Type == LogType.Warning);
    }

    private static string Label(Transform root, string path) => root.Find(path)!.SceneObject.GetComponent<Text>()!.Content;

}

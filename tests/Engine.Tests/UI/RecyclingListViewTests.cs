/*
 * Exercises a recycling list through the indexes it shows, where its items sit in the viewport,
 * and how many objects were made or pooled. xUnit builds a new instance per test, so the host, the
 * kit and the log of asked indexes start fresh each time. Most tests go through Started, which
 * adds the list, steps one frame and only then calls InitListView, whose provider callback
 * supplies an item per index. After that a test scrolls, moves, resizes or refreshes the list, and
 * mostly checks the result without stepping a frame, so those calls must update the shown items at
 * once.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RecyclingListViewTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the kit sets the screen
    /// size and creates its scene objects.
    /// </summary>
    private readonly TestHost _t = new();
    private readonly ScrollViewKit _kit = new();
    private readonly List<int> _asked = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Logs the index before taking an item, so _asked holds the provider calls in order, repeats
    /// included.
    /// </summary>
    private ScrollViewItem? Row(RecyclingListView view, int index)
    {
        _asked.Add(index);
        return view.NewListViewItem("Row");
    }

    /// <summary>
    /// A provider passed here replaces Row, and _asked then stays empty.
    /// </summary>
    private RecyclingListView Started(int count, Func<RecyclingListView, int, ScrollViewItem?>? provider = null)
    {
        var list = _kit.List();
        _t.Step();
        list.InitListView(count, provider ?? Row);
        return list;
    }

    [Fact]
    public void Only_the_items_in_the_viewport_exist_and_scrolling_reuses_them_from_the_pool()
    {
        var list = Started(10_000);

        // 600 units of view over rows of 100: rows 0 to 5.
        Assert.Equal([0, 1, 2, 3, 4, 5], ScrollViewKit.Indexes(list));
        // The content is sized for the whole list, 10,000 × 100, although only six rows exist.
        Assert.Equal(1_000_000f, _kit.Content.SizeDelta.Y);
        // The view's centre is the origin, so its top-left corner is (-200, 300). Row 5 starts 500
        // lower, at 300 - 500 = -200.
        Assert.Equal(new Vector2(-200, 300), _kit.TopLeftInView(list.GetShownItemByItemIndex(0)!));
        Assert.Equal(new Vector2(-200, -200), _kit.TopLeftInView(list.GetShownItemByItemIndex(5)!));

        // Drops the indexes asked for by the first fill, leaving only those the jump causes.
        _asked.Clear();
        _kit.ScrollRect.SetContentAnchoredPosition(new Vector2(0, 450_050));

        // Rows 4500 (half out at the top) to 4506 (half in at the bottom), from the same objects.
        Assert.Equal(Enumerable.Range(4500, 7), ScrollViewKit.Indexes(list));
        // Each new row is asked for once and in ascending order; the thousands of rows jumped over
        // are not asked for.
        Assert.Equal(Enumerable.Range(4500, 7), _asked);
        Assert.Equal(new Vector2(-200, 350), _kit.TopLeftInView(list.GetShownItemByItemIndex(4500)!));
        // The view now cuts through two rows, so seven are needed: the six existing objects plus
        // one new one, which leaves the pool empty.
        Assert.Equal(7, _kit.Made);
        Assert.Equal(0, list.PooledItemCount);
        Assert.Null(list.GetShownItemByItemIndex(5));

        // The view now spans 450,000 to 450,600. Row 4506 starts exactly on the bottom edge and
        // counts as outside, so its object goes to the pool.
        _kit.ScrollRect.SetContentAnchoredPosition(new Vector2(0, 450_000));
        Assert.Equal(Enumerable.Range(4500, 6), ScrollViewKit.Indexes(list));
        Assert.Equal(1, list.PooledItemCount);
        // A pooled object stays a child of the content and is only deactivated.
        Assert.Single(_kit.Content.Children, c => !c.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Items_of_different_lengths_follow_one_another_with_spacing_and_padding()
    {
        var list = _kit.List();
        list.ItemSpacing = 10;
        list.Padding = new RectOffset(0, 0, 20, 30);
        _t.Step();
        list.InitListView(4, (view, index) =>
        {
            var item = view.NewListViewItem("Row");
            // The provider sets the height before returning the item, and the list places the
            // following items by that height.
            item.RectTransform.SizeDelta = new Vector2(400, 50 + 50 * index);
            return item;
        });

        // Heights 50, 100, 150, 200 from y 20: starts 20, 80, 190, 350; the last ends at 550, plus 30 of padding.
        var tops = ScrollViewKit.Indexes(list).Select(i => _kit.TopLeftInView(list.GetShownItemByItemIndex(i)!).Y);
        // Each top is 300, the view's upper edge, minus the item's start: 300 - 20 = 280, and 300
        // - 350 = -50 for the last.
        Assert.Equal([280f, 220f, 110f, -50f], tops);
        // No spacing follows the last item: 550 + 30 = 580. That is less than the view's 600, so
        // all four items show.
        Assert.Equal(580f, list.ContentLength);
        Assert.Equal(580f, _kit.Content.SizeDelta.Y);
    }

    [Fact]
    public void The_count_is_set_with_or_without_keeping_the_position_and_below_zero_counts_as_zero()
    {
        var list = Started(100);
        // Row 50 starts at 50 × 100 = 5000, below the largest scroll of 100 × 100 - 600 = 9400, so
        // nothing is capped.
        list.MovePanelToItemIndex(50, 0);
        Assert.Equal(5000f, _kit.Content.AnchoredPosition.Y);

        list.SetListItemCount(200, resetPos: false);
        Assert.Equal(5000f, _kit.Content.AnchoredPosition.Y);
        Assert.Equal(50, ScrollViewKit.Indexes(list)[0]);

        list.SetListItemCount(80, resetPos: true);
        Assert.Equal(0f, _kit.Content.AnchoredPosition.Y);
        Assert.Equal([0, 1, 2, 3, 4, 5], ScrollViewKit.Indexes(list));

        // A negative count empties the list without an error, and the six rows shown until then
        // all move to the pool.
        list.SetListItemCount(-3);
        Assert.Equal(0, list.ItemTotalCount);
        Assert.Empty(list.ShownItems);
        Assert.Equal(6, list.PooledItemCount);
        Assert.Empty(_t.Console.Errors);
    }

    /// <summary>
    /// The position is index × 100 minus the offset, so an offset of 30 leaves the row 30 below the
    /// top edge (1000 - 30 = 970). Row 99 would need 9900 but stops at 9400, the content's 10,000
    /// less the view's 600. An index outside the range is first brought to the nearest valid one,
    /// with a warning.
    /// </summary>
    [Theory]
    [InlineData(10, 0f, 1000f, "")]
    [InlineData(10, 30f, 970f, "")]
    [InlineData(99, 0f, 9400f, "")]
    [InlineData(250, 0f, 9400f, "MovePanelToItemIndex(250) is outside 0..99; moved to 99")]
    [InlineData(-4, 0f, 0f, "MovePanelToItemIndex(-4) is outside 0..99; moved to 0")]
    public void Moving_to_an_item_index_puts_it_at_the_leading_edge_within_the_range(int index, float offset, float expected, string warning)
    {
        var list = Started(100);

        list.MovePanelToItemIndex(index, offset);

        Assert.Equal(expected, _kit.Content.AnchoredPosition.Y);
        // Compares only the text after the first ": ", so the prefix is left open. All warnings
        // are joined, so an extra one would also fail the match.
        Assert.Equal(warning, string.Join("", _t.Console.Entries.Where(w => w.Type == LogType.Warning).Select(w => w.Message[(w.Message.IndexOf(": ", StringComparison.Ordinal) + 2)..])));
    }

    [Fact]
    public void A_provider_that_throws_or_returns_a_foreign_item_logs_one_error_naming_the_index_and_the_list_still_scrolls()
    {
        // A second list with its own template, whose items do not belong to the list under test.
        var other = new ScrollViewKit().List();
        _t.Step();
        // Index 2 throws only after it has taken an item, which is what puts that item at risk of
        // being lost. Index 3 returns an item of the other list.
        var list = Started(50, (view, index) => index switch
        {
            2 => view.NewListViewItem("Row") is not null ? throw new InvalidOperationException("boom") : null,
            3 => other.NewListViewItem("Row"),
            _ => view.NewListViewItem("Row"),
        });
        // Idle frames must not retry the failed indexes. The six errors below are two from the
        // first fill and two from each refresh.
        _t.StepFrames(3);
        list.RefreshAllShownItem();
        list.RefreshAllShownItem();

        // Rows 6 and 7 do not move up into the view, so the failed indexes still take up their
        // length.
        Assert.Equal([0, 1, 4, 5], ScrollViewKit.Indexes(list));
        Assert.Collection(_t.Console.Errors,
            e => Assert.Equal("[ScrollView] Scroll: no item for index 2: boom", e.Message),
            e => Assert.StartsWith("[ScrollView] Scroll: no item for index 3: ", e.Message, StringComparison.Ordinal),
            e => Assert.Contains("index 2", e.Message, StringComparison.Ordinal),
            e => Assert.Contains("index 3", e.Message, StringComparison.Ordinal),
            e => Assert.Contains("index 2", e.Message, StringComparison.Ordinal),
            e => Assert.Contains("index 3", e.Message, StringComparison.Ordinal));
        // The item taken for the failed index went back to the pool and served the next one, so nothing leaks.
        Assert.Equal(4, _kit.Made);

        // Row 10 lies at 10 × 100, so the gaps at 2 and 3 have not shifted the later rows.
        _kit.ScrollRect.SetContentAnchoredPosition(new Vector2(0, 1000));
        Assert.Equal(Enumerable.Range(10, 6), ScrollViewKit.Indexes(list));
    }

    [Fact]
    public void A_provider_that_returns_none_ends_the_items_there_quietly()
    {
        var list = Started(20, (view, index) => index < 3 ? view.NewListViewItem("Row") : null);

        // Scrolling by 10 and stepping give the list occasions to fill the space below row 2, yet
        // the null at index 3 still ends it without an error.
        _kit.ScrollRect.SetContentAnchoredPosition(new Vector2(0, 10));
        _t.StepFrames(2);

        Assert.Equal([0, 1, 2], ScrollViewKit.Indexes(list));
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void Refreshing_asks_again_for_every_shown_item_and_an_unknown_template_is_an_error_for_that_index()
    {
        var list = Started(3);
        _asked.Clear();

        list.RefreshAllShownItem();
        // The refresh calls the provider again for the shown rows, but they are served by the same
        // three objects, so Made stays at 3.
        Assert.Equal([0, 1, 2], _asked);
        Assert.Equal(3, _kit.Made);

        // A second InitListView replaces the provider on a list already in use. Index 2 still
        // appears, so an unknown template costs one index, whereas a returned null ends the list.
        list.InitListView(3, (view, index) => view.NewListViewItem(index == 1 ? "Nope" : "Row"));
        Assert.Equal([0, 2], ScrollViewKit.Indexes(list));
        Assert.Contains("no item template named \"Nope\"", Assert.Single(_t.Console.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_horizontal_list_runs_left_to_right()
    {
        // The shared kit is vertical, so this test builds its own, with a view 600 wide and 400
        // high.
        var kit = new ScrollViewKit(horizontal: true);
        var list = kit.List(kit.Template("Col", 150, 400));
        _t.Step();
        list.InitListView(10, (view, index) => view.NewListViewItem("Col"));

        // 600 units wide over columns of 150: columns 0 to 3.
        Assert.Equal([0, 1, 2, 3], ScrollViewKit.Indexes(list));
        // The view's left edge is -300, so column 3 starts at -300 + 3 × 150 = 150.
        Assert.Equal(new Vector2(-300, 200), kit.TopLeftInView(list.GetShownItemByItemIndex(0)!));
        Assert.Equal(new Vector2(150, 200), kit.TopLeftInView(list.GetShownItemByItemIndex(3)!));

        list.MovePanelToItemIndex(5, 0);
        // Scrolling forward moves the content left, hence the minus: 5 × 150 = 750. The view then
        // spans 750 to 1350, which is columns 5 to 8.
        Assert.Equal(-750f, kit.Content.AnchoredPosition.X);
        Assert.Equal([5, 6, 7, 8], ScrollViewKit.Indexes(list));
    }
}

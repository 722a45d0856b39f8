/*
 * Checks how the wrapper sets up a list or grid view, fills and renames its items, scrolls it and
 * reports trouble. A test builds a scene of one type, usually calls Init with a fill callback,
 * then sets a count and inspects the shown items, the recorded fills or the console. The expected
 * positions rest on the scene's sizes: a view 600 high, rows 100 high and three grid columns.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Shell.Tests.ui.scrollview;

public sealed class ScrollViewWrapperTests : IDisposable
{
    private readonly TestHost _t = new();
    /// <summary>
    /// Keeps the fills in call order with repeats, so a test can tell one pass over the items from
    /// two.
    /// </summary>
    private readonly List<(int Index, RectTransform Rect)> _shown = new();

    public void Dispose() => _t.Dispose();

    private void Record(int index, RectTransform rect) => _shown.Add((index, rect));

    [Theory]
    [InlineData(ScrollViewWrapperType.List)]
    [InlineData(ScrollViewWrapperType.Grid)]
    public void The_view_starts_with_twenty_items_but_shows_none_until_the_scripts_set_a_count(ScrollViewWrapperType type)
    {
        var scene = new ScrollViewScene(type);
        scene.Wrapper.Init(false, Record);
        _t.StepFrames(2);

        // The total is already 20, yet nothing is shown or filled after two frames: a count has to
        // be set first.
        Assert.Equal(20, scene.View.ItemTotalCount);
        Assert.Empty(scene.View.ShownItems);
        Assert.Empty(_shown);
        // The inner wrapper must hold the very view component on the object, not a second one.
        Assert.Same(scene.View, type == ScrollViewWrapperType.List
            ? ((ListViewWrapper)scene.Wrapper._scrollViewWrapper!)._listView
            : ((GridViewWrapper)scene.Wrapper._scrollViewWrapper!)._gridView);
        // The tween object learns its type from the wrapper; the scene never assigns it.
        Assert.Equal(type, scene.Tween!.scrollViewWrapperType);

        scene.Wrapper.SetScrollViewCount(5, true, true, false);

        Assert.Equal(["0", "1", "2", "3", "4"], scene.ShownNames());
        // Filled once by the count, once more by the refresh, each time with the item's own rect node.
        Assert.Equal([0, 1, 2, 3, 4, 0, 1, 2, 3, 4], _shown.Select(s => s.Index));
        // Skips the first pass and compares the five refresh fills with the rects now on show.
        Assert.All(_shown.Skip(5), s => Assert.Same(scene.Shown(s.Index).RectTransform, s.Rect));

        // Zero is a valid count and clears the view without logging an error.
        scene.Wrapper.SetScrollViewCount(0, true, true, false);
        Assert.Empty(scene.View.ShownItems);
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void A_reused_item_is_renamed_by_its_new_index_every_time()
    {
        var scene = new ScrollViewScene(ScrollViewWrapperType.List);
        scene.Wrapper.Init(false, Record);
        scene.Wrapper.SetScrollViewCount(100, true, false, false);

        // Two jumps down and one back up force items to be reused for both higher and lower
        // indexes.
        foreach (var y in new[] { 1000f, 5050f, 250f })
        {
            scene.View.ScrollRect.SetContentAnchoredPosition(new Vector2(0, y));
            Assert.All(scene.View.ShownItems, item => Assert.Equal(item.ItemIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), item.SceneObject.Name));
        }
        // At 250 the view covers 250 to 850, so rows 2 and 8 are partly visible and seven items
        // are needed.
        Assert.Equal(["2", "3", "4", "5", "6", "7", "8"], scene.ShownNames());
        // A hundred entries and three jumps must be served by eight objects or fewer; more would
        // mean items are created instead of reused.
        Assert.True(scene.Made <= 8, $"{scene.Made} item objects for a view of six rows");
    }

    [Theory]
    [InlineData(ScrollViewWrapperType.List, 250f)]
    [InlineData(ScrollViewWrapperType.Grid, 100f)]
    public void With_dynamic_size_list_items_fit_their_children_after_the_fill_and_grid_items_never_do(ScrollViewWrapperType type, float height)
    {
        var scene = new ScrollViewScene(type);
        scene.Wrapper.Init(true, (index, rect) =>
        {
            // An item can be filled more than once, so the body is added when missing and not
            // stacked up on a later fill.
            if (rect.Find("Body") is null)
            {
                var body = UiScene.Node(rect, "Body", 80, 250);
                // Anchors and pivot at the top centre make the body hang down from the item's top
                // edge, reaching 250 below it.
                body.AnchorMin = body.AnchorMax = new Vector2(0.5f, 1);
                body.Pivot = new Vector2(0.5f, 1);
                body.AnchoredPosition = Vector2.Zero;
            }
        });

        scene.Wrapper.SetScrollViewCount(3, true, false, false);

        // The list item grows from its template height of 100 to the body's 250, while the grid
        // cell keeps its fixed 100.
        Assert.Equal(height, scene.Shown(0).RectTransform.Rect.Height);
        if (type == ScrollViewWrapperType.List)
        {
            // The list lays the fitted items out one after another.
            Assert.Equal(-250f, scene.Shown(1).RectTransform.AnchoredPosition.Y);
        }
    }

    [Fact]
    public void Without_a_tween_object_the_wrapper_warns_once_and_shows_items_without_animation()
    {
        var scene = new ScrollViewScene(ScrollViewWrapperType.List, withTween: false);
        scene.Wrapper.Init(false, Record);

        scene.Wrapper.SetScrollViewCount(3, true, true, true);
        // A list starts its animation a frame late, so these frames give a wrongly started one
        // time to hide the items.
        _t.StepFrames(3);

        Assert.Equal("[ScrollViewWrapper] MailList: no SVTweenObj on the object; items will appear without the enter animation",
            Assert.Single(_t.Console.Entries, e => e.Type == LogType.Warning).Message);
        Assert.False(scene.Wrapper.IsTweening);
        Assert.All(scene.View.ShownItems, i => Assert.True(i.SceneObject.ActiveInHierarchy));
        Assert.Equal(3, scene.View.ShownItems.Count);
    }

    /// <summary>
    /// The first half fails inside the callback for one index, the second fails for lack of a
    /// template. Both must leave the view working and log once per index, even with more frames.
    /// </summary>
    [Fact]
    public void A_fill_callback_that_throws_or_a_view_without_templates_logs_one_error_per_index_and_the_view_goes_on()
    {
        var scene = new ScrollViewScene(ScrollViewWrapperType.List);
        scene.Wrapper.Init(false, (index, rect) =>
        {
            if (index == 1)
            {
                throw new InvalidOperationException("bad mail");
            }
        });
        scene.Wrapper.SetScrollViewCount(3, true, false, false);
        _t.StepFrames(2);

        Assert.Equal(["0", "2"], scene.ShownNames());
        Assert.Equal("[ScrollView] MailList: no item for index 1: bad mail", Assert.Single(_t.Console.Errors).Message);

        // Drops the first half's error so that the second half counts its own.
        _t.Console.Clear();
        var bare = new ScrollViewScene(ScrollViewWrapperType.Grid, withTemplates: false);
        // Renamed after the view was built, so the messages must use the object's name at the time
        // of logging. Init is not called here either, and setting a count still works.
        bare.Root.SceneObject.Name = "Bag";
        bare.Wrapper.SetScrollViewCount(2, true, false, false);
        // Demands exactly two errors, in index order.
        Assert.Collection(_t.Console.Errors,
            e => Assert.StartsWith("[ScrollView] Bag: no item for index 0: ", e.Message, StringComparison.Ordinal),
            e => Assert.StartsWith("[ScrollView] Bag: no item for index 1: ", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_type_sets_up_no_view_and_the_calls_fail_naming_it()
    {
        var canvas = UiScene.Canvas();
        var node = UiScene.Node(canvas.Transform, "Odd", 100, 100);
        node.SceneObject.SetActive(false);
        node.SceneObject.AddComponent<SVTweenObj>();
        var wrapper = node.SceneObject.AddComponent<ScrollViewWrapper>();
        // A value with no matching view. It is assigned while the node is inactive, so it is in
        // place by the time the node is switched on.
        wrapper.scrollViewWrapperType = (ScrollViewWrapperType)7;
        node.SceneObject.SetActive(true);

        Assert.Null(node.SceneObject.GetComponent<RecyclingScrollView>());
        // The failure surfaces on the call, not on activation, and names both the object and the
        // number.
        Assert.Equal("Odd: no scroll view for the type 7", Assert.Throws<InvalidOperationException>(() => wrapper.SetScrollViewCount(1, true, true, false)).Message);
        Assert.Throws<InvalidOperationException>(() => wrapper.ScrollToIndex(0));
    }

    /// <summary>
    /// Expected offsets: list index 40 is 40 × 100 = 4000; 500 becomes 99, where the end of the
    /// content stops it at 10000 - 600 = 9400; grid index 40 is in row 13, so 1300; -5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(ScrollViewWrapperType.List, 40, 4000f, false)]
    [InlineData(ScrollViewWrapperType.List, 500, 9400f, true)]
    [InlineData(ScrollViewWrapperType.Grid, 40, 1300f, false)]
    [InlineData(ScrollViewWrapperType.Grid, -5, 0f, true)]
    public void Scrolling_to_an_index_moves_the_view_there_and_clamps_out_of_range_with_a_warning(ScrollViewWrapperType type, int index, float y, bool warned)
    {
        var scene = new ScrollViewScene(type);
        scene.Wrapper.Init(false, Record);
        scene.Wrapper.SetScrollViewCount(100, true, false, false);

        scene.Wrapper.ScrollToIndex(index);

        Assert.Equal(y, scene.Content.AnchoredPosition.Y);
        Assert.Equal(warned, _t.Console.Entries.Any(e => e.Type == LogType.Warning));
        // Clamps the same way as expected of the wrapper, so the target item itself has to be on
        // show, not just the right offset.
        Assert.NotNull(scene.View.GetShownItemByItemIndex(Math.Clamp(index, 0, 99)));
    }
}

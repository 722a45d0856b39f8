/*
 * Checks where VerticalLayoutGroup puts its children and how large it makes them. The constructor
 * builds one 400x600 column with two children, and a test changes a setting, steps a frame and
 * compares the result. Expected positions are written as sums: anchors sit at the parent's top
 * left and pivots at the child's centre, so Y is minus the child's top inset plus half its height.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class VerticalLayoutGroupTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly VerticalLayoutGroup _group;
    private readonly RectTransform _first;
    private readonly RectTransform _second;

    /// <summary>
    /// The host comes from a field initialiser, so it already exists when the canvas is created
    /// here. The uneven paddings make swapped sides show up in the results; they leave an inner
    /// area of 370 by 530.
    /// </summary>
    public VerticalLayoutGroupTests()
    {
        var canvas = UiTestKit.Canvas();
        var rect = UiTestKit.Node(canvas, "column", 400, 600);
        _group = rect.With<VerticalLayoutGroup>();
        _group.Padding = new RectOffset(Left: 10, Right: 20, Top: 30, Bottom: 40);
        _group.Spacing = 5;
        _group.ChildForceExpandWidth = false;
        _group.ChildForceExpandHeight = false;
        _first = Child(rect, "first", 100, 50);
        _second = Child(rect, "second", 200, 80);
    }

    public void Dispose() => _t.Dispose();

    private static RectTransform Child(RectTransform parent, string name, float preferredWidth, float preferredHeight)
    {
        // The node starts at 1x1, unlike any preferred size used here, so a child the layout has
        // not touched is easy to recognise.
        var child = UiTestKit.Node(parent, name, 1, 1);
        var element = child.With<LayoutElement>();
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        return child;
    }

    [Fact]
    public void Children_stack_from_the_top_inside_the_padding_at_their_preferred_sizes()
    {
        _t.Step();

        // Insets from the group's left and top edges: x 10; y 30, then 30 + 50 + 5.
        Assert.Equal(new Vector2(100, 50), _first.SizeDelta);
        Assert.Equal(new Vector2(10 + 50, -(30 + 25)), _first.AnchoredPosition);
        Assert.Equal(new Vector2(200, 80), _second.SizeDelta);
        Assert.Equal(new Vector2(10 + 100, -(85 + 40)), _second.AnchoredPosition);
        Assert.Equal(new Vector2(0, 1), _first.AnchorMin);
        Assert.Equal(new Vector2(0, 1), _first.AnchorMax);
    }

    /// <summary>
    /// The block is 50 + 5 + 80 = 135 high, leaving 530 - 135 = 395 spare. Middle adds half of that
    /// to the top padding, 30 + 197.5 = 227.5, and lower adds it whole, 425. Across, the first
    /// child is centred at 10 + (370 - 100) / 2 = 145 or ends at the right padding, 400 - 20 - 100
    /// = 280.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperCenter, 145f, 30f)]
    [InlineData(TextAnchor.MiddleLeft, 10f, 227.5f)]
    [InlineData(TextAnchor.LowerRight, 280f, 425f)]
    public void Alignment_places_the_block_of_children_in_the_spare_room(TextAnchor alignment, float firstLeft, float firstTop)
    {
        _group.ChildAlignment = alignment;

        _t.Step();

        Assert.Equal(firstLeft + 50, _first.AnchoredPosition.X);
        Assert.Equal(-(firstTop + 25), _first.AnchoredPosition.Y);
    }

    [Fact]
    public void Without_size_control_children_keep_their_own_sizes()
    {
        _group.ChildControlWidth = false;
        _group.ChildControlHeight = false;
        // These sizes differ from the preferred ones, so the test shows that the group then stacks
        // by actual size: the second top is 30 + 20 + 5 = 55.
        _first.SizeDelta = new Vector2(60, 20);
        _second.SizeDelta = new Vector2(70, 30);

        _t.Step();

        Assert.Equal(new Vector2(60, 20), _first.SizeDelta);
        Assert.Equal(new Vector2(10 + 30, -(30 + 10)), _first.AnchoredPosition);
        Assert.Equal(new Vector2(10 + 35, -(30 + 20 + 5 + 15)), _second.AnchoredPosition);
    }

    [Fact]
    public void Forced_expansion_shares_the_spare_height_evenly()
    {
        _group.ChildForceExpandHeight = true;

        _t.Step();

        // 600 - 70 padding - 5 spacing - 130 preferred = 395 spare, half each.
        Assert.Equal(50 + 197.5f, _first.SizeDelta.Y);
        Assert.Equal(80 + 197.5f, _second.SizeDelta.Y);
    }

    [Fact]
    public void Layout_runs_in_the_layout_phase_and_follows_later_changes()
    {
        // Building the tree and setting the group's properties has not moved anything yet; the
        // sizes change when a frame is stepped.
        Assert.Equal(new Vector2(1, 1), _first.SizeDelta);
        _t.Step();
        Assert.Equal(new Vector2(100, 50), _first.SizeDelta);

        _first.SceneObject.SetActive(false);
        _t.Step();
        // An inactive child gives up its spacing as well as its height, so the second child's top
        // moves up to the padding of 30.
        Assert.Equal(-(30 + 40), _second.AnchoredPosition.Y);

        _first.SceneObject.SetActive(true);
        _first.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 10;
        _t.Step();
        Assert.Equal(-(30 + 10 + 5 + 40), _second.AnchoredPosition.Y);

        var third = Child(_group.RectTransform, "third", 10, 10);
        _t.Step();
        // The third top is 30 + 10 + 5 + 80 + 5 = 130, plus half its height of 10.
        Assert.Equal(-(30 + 10 + 5 + 80 + 5 + 5), third.AnchoredPosition.Y);
    }

    [Fact]
    public void An_ignoring_child_is_left_where_it_is()
    {
        var ignored = UiTestKit.Node(_group.RectTransform, "free", 30, 30, 7, 8);
        ignored.With<LayoutElement>().IgnoreLayout = true;
        // Put first on purpose: if the group counted it, its height and a spacing would push the
        // other children down.
        ignored.SetAsFirstSibling();

        _t.Step();

        Assert.Equal(new Vector2(7, 8), ignored.AnchoredPosition);
        Assert.Equal(-(30 + 25), _first.AnchoredPosition.Y);
    }

    [Fact]
    public void A_forced_rebuild_lays_out_at_once()
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(_group.RectTransform);

        Assert.Equal(new Vector2(100, 50), _first.SizeDelta);
        // Preferred height sums paddings, children and one spacing to 205. Preferred width takes
        // the widest child, not the sum: 30 + 200 = 230.
        Assert.Equal(30 + 40 + 50 + 5 + 80, _group.PreferredHeight);
        Assert.Equal(30 + 200, _group.PreferredWidth);
    }
}

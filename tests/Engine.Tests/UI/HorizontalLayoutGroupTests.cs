/*
 * Checks how HorizontalLayoutGroup shares its width between two children and where it places them.
 * The constructor builds a 500 x 100 row with a spacing of 10 and children that prefer 100 and
 * 150, which leaves 240 spare. Tests adjust weights, minimums, row width or order, run one step,
 * and read sizes and centre positions.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class HorizontalLayoutGroupTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly HorizontalLayoutGroup _group;
    private readonly RectTransform _left;
    private readonly RectTransform _right;

    public HorizontalLayoutGroupTests()
    {
        var canvas = UiTestKit.Canvas();
        var rect = UiTestKit.Node(canvas, "row", 500, 100);
        _group = rect.With<HorizontalLayoutGroup>();
        _group.Spacing = 10;
        // Switched off so that spare width goes to children with a flexible weight; otherwise the
        // preferred widths of 100 and 150 could not be seen unchanged.
        _group.ChildForceExpandWidth = false;
        _left = Child(rect, "left", 100);
        _right = Child(rect, "right", 150);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The node is 1 x 1, so its later size comes from the layout. The LayoutElement added here is
    /// the one that tests fetch again to set weights and minimums.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float preferredWidth)
    {
        var child = UiTestKit.Node(parent, name, 1, 1);
        child.With<LayoutElement>().PreferredWidth = preferredWidth;
        return child;
    }

    [Fact]
    public void Children_line_up_from_the_left_and_fill_the_height()
    {
        _t.Step();

        Assert.Equal(new Vector2(100, 100), _left.SizeDelta);
        Assert.Equal(new Vector2(50, -50), _left.AnchoredPosition);
        Assert.Equal(new Vector2(150, 100), _right.SizeDelta);
        // The right child starts at 100 + 10 = 110, and its centre lies half of its 150 further
        // on.
        Assert.Equal(new Vector2(110 + 75, -50), _right.AnchoredPosition);
    }

    [Fact]
    public void Flexible_children_share_the_spare_width_by_their_weights()
    {
        _left.SceneObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        _right.SceneObject.GetComponent<LayoutElement>()!.FlexibleWidth = 3;

        _t.Step();

        // 500 - 10 - 250 = 240 spare: 60 and 180.
        Assert.Equal(160, _left.SizeDelta.X);
        // Weights 1 and 3 split the 240 into quarters: 150 + 180 = 330 here, 100 + 60 = 160 on the
        // left.
        Assert.Equal(330, _right.SizeDelta.X);
        Assert.Equal(160 + 10 + 165, _right.AnchoredPosition.X);
    }

    [Fact]
    public void Too_little_room_shrinks_children_from_preferred_towards_minimum()
    {
        _left.SceneObject.GetComponent<LayoutElement>()!.MinWidth = 50;
        _right.SceneObject.GetComponent<LayoutElement>()!.MinWidth = 50;
        _group.RectTransform.SizeDelta = new Vector2(185, 100);

        _t.Step();

        // Minimum 110 and preferred 260 in all: 185 is halfway.
        Assert.Equal(75, _left.SizeDelta.X);
        Assert.Equal(100, _right.SizeDelta.X);
    }

    [Fact]
    public void Reverse_arrangement_places_the_last_child_first()
    {
        _group.ReverseArrangement = true;

        _t.Step();

        // The right child now fills 0 to 150, and the left one starts after the gap, at 160.
        Assert.Equal(75, _right.AnchoredPosition.X);
        Assert.Equal(160 + 50, _left.AnchoredPosition.X);
    }
}

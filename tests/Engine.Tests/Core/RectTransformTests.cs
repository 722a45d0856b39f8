/*
 * Checks the layout arithmetic of RectTransform on a canvas with one child. The size is the
 * parent's size times the anchor span, plus SizeDelta. The local position is the anchor reference
 * point, measured from the parent's pivot, plus AnchoredPosition. The expected numbers use a
 * centred default pivot and a y axis that points up.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;

namespace Engine.Tests.Core;

public sealed class RectTransformTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static RectTransform Canvas(float width, float height)
    {
        var root = new SceneObject("canvas", withRectTransform: true).RectTransform!;
        // The canvas has no parent to stretch against, so its SizeDelta is its full size.
        root.SizeDelta = new Vector2(width, height);
        return root;
    }

    private static RectTransform Child(RectTransform parent, string name = "child")
    {
        var rect = new SceneObject(name, withRectTransform: true).RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    [Fact]
    public void Stretched_anchors_take_the_parent_size_plus_the_size_delta()
    {
        var child = Child(Canvas(1080, 1920));
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = new Vector2(-100, -200);
        child.Pivot = new Vector2(0, 1);
        child.AnchoredPosition = new Vector2(50, -100);

        // The size is 1080 - 100 by 1920 - 200. With the pivot at the top-left, the rect extends
        // from 0 down to -1720.
        Assert.Equal(new Rect(0, -1720, 980, 1720), child.Rect);
        // Pivot at the top-left: the node sits 50 in from the parent's left edge and 100 below its top.
        Assert.Equal(new Vector3(-540 + 50, 960 - 100, 0), child.LocalPosition);
        // The offsets are measured from the anchored corners. The bottom edge is 100 + 1720 = 1820
        // below the parent's top, so it sits 100 above the parent's bottom.
        Assert.Equal(new Vector2(50, 100), child.OffsetMin);
        Assert.Equal(new Vector2(-50, -100), child.OffsetMax);
    }

    [Fact]
    public void Anchored_position_is_the_pivot_offset_from_the_anchor_reference_point()
    {
        var child = Child(Canvas(1000, 500));
        child.AnchorMin = child.AnchorMax = new Vector2(1, 0);
        child.SizeDelta = new Vector2(200, 100);
        child.AnchoredPosition = new Vector2(-10, 20);

        // The anchor is the parent's bottom-right corner, which lies at (500, -250) from the
        // centre of a 1000 by 500 canvas.
        Assert.Equal(new Vector3(500 - 10, -250 + 20, 0), child.LocalPosition);
        child.LocalPosition = new Vector3(0, 0, 7);
        // Writing LocalPosition solves for the anchored position: 0 - 500 = -500 and 0 + 250 =
        // 250. Z has no anchor and is kept as given.
        Assert.Equal(new Vector2(-500, 250), child.AnchoredPosition);
        Assert.Equal(7, child.LocalPosition.Z);
    }

    [Fact]
    public void Setting_offsets_moves_the_edges_only()
    {
        var child = Child(Canvas(400, 400));
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);

        // 400 - 10 - 30 = 360 and 400 - 20 - 40 = 340. Setting OffsetMax must not disturb the
        // OffsetMin set before it.
        Assert.Equal(new Vector2(360, 340), child.Size);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
    }

    [Fact]
    public void Size_with_current_anchors_keeps_anchors_and_position()
    {
        var child = Child(Canvas(800, 600));
        child.AnchorMin = new Vector2(0.25f, 0.5f);
        child.AnchorMax = new Vector2(0.75f, 0.5f);
        child.AnchoredPosition = new Vector2(5, 6);

        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        child.SetSizeWithCurrentAnchors(RectAxis.Vertical, 50);

        Assert.Equal(new Vector2(300, 50), child.Size);
        // Horizontally the anchors span half of 800, so the delta is 300 - 400 = -100. Vertically
        // they meet, so the delta is the full 50.
        Assert.Equal(new Vector2(-100, 50), child.SizeDelta);
        Assert.Equal(new Vector2(5, 6), child.AnchoredPosition);
        Assert.Equal(new Vector2(0.25f, 0.5f), child.AnchorMin);
    }

    [Fact]
    public void World_corners_follow_the_parents_scale_and_position()
    {
        var canvas = Canvas(1080, 1920);
        canvas.LocalScale = new Vector3(0.5f, 0.5f, 1);
        canvas.LocalPosition = new Vector3(270, 480, 0);
        var child = Child(canvas);
        child.SizeDelta = new Vector2(200, 100);
        child.AnchoredPosition = new Vector2(100, 0);

        var corners = child.GetWorldCorners();

        // Half scale makes the child 100 by 50, centred at x = 270 + 100 * 0.5 = 320. The corners
        // run bottom-left, top-left, top-right, bottom-right.
        Assert.Equal(new Vector3(270 + 0, 480 - 25, 0), corners[0]);
        Assert.Equal(new Vector3(270 + 0, 480 + 25, 0), corners[1]);
        Assert.Equal(new Vector3(270 + 100, 480 + 25, 0), corners[2]);
        Assert.Equal(new Vector3(270 + 100, 480 - 25, 0), corners[3]);
    }

    [Fact]
    public void A_child_follows_when_the_parent_is_resized()
    {
        var canvas = Canvas(100, 100);
        var child = Child(canvas);
        child.AnchorMin = child.AnchorMax = Vector2.One;
        child.SizeDelta = new Vector2(10, 10);

        // Only the parent changes here. The child's anchor at the top-right corner moves from (50,
        // 50) to (150, 50), and its local position must follow.
        canvas.SizeDelta = new Vector2(300, 100);

        Assert.Equal(new Vector3(150, 50, 0), child.LocalPosition);
    }
}

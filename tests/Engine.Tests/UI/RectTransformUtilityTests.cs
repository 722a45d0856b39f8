/*
 * Checks the conversions between screen pixels and a rect's local space, using a panel pinned to
 * the canvas's top-left corner and nodes added by single tests. World corners are taken as screen
 * pixels, mapped back through the node's transform, and compared with hand-worked numbers. With
 * the 540 x 960 screen set here, one canvas unit covers half a pixel, and the expected values rest
 * on that ratio.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformUtilityTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Canvas _canvas;
    private readonly RectTransform _panel;

    public RectTransformUtilityTests()
    {
        Screen.SetSize(540, 960);
        _canvas = UiTestKit.Canvas();
        // 200 x 100, pinned 40 in from the left and 60 down from the top of the canvas.
        _panel = UiTestKit.Node(_canvas, "panel", 200, 100);
        // Equal anchors stop the panel stretching with its parent. With the pivot in the same
        // top-left corner, AnchoredPosition runs from corner to corner, and down is negative.
        _panel.AnchorMin = _panel.AnchorMax = new Vector2(0, 1);
        _panel.Pivot = new Vector2(0, 1);
        _panel.AnchoredPosition = new Vector2(40, -60);
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void World_corners_are_screen_pixels()
    {
        var corners = _panel.GetWorldCorners();

        // Corners run bottom-left, top-left, top-right, bottom-right. Left is 40 / 2 = 20, top is
        // 960 - 60 / 2 = 930, and the 200 x 100 size becomes 100 x 50 pixels.
        Assert.Equal(new Vector3(20, 880, 0), corners[0]);
        Assert.Equal(new Vector3(20, 930, 0), corners[1]);
        Assert.Equal(new Vector3(120, 930, 0), corners[2]);
        Assert.Equal(new Vector3(120, 880, 0), corners[3]);
        Assert.Equal(new Vector2(120, 930), RectTransformUtility.WorldToScreenPoint(corners[2]));
    }

    /// <summary>
    /// Local space starts at the pivot, here the top-left corner: (70, 905) is 50 right and 25
    /// below (20, 930), which doubles to (100, -50).
    /// </summary>
    [Theory]
    [InlineData(70f, 905f, 100f, -50f)]
    [InlineData(20f, 930f, 0f, 0f)]
    [InlineData(120f, 880f, 200f, -100f)]
    public void A_screen_point_maps_into_the_rects_local_space(float sx, float sy, float lx, float ly)
    {
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(_panel, new Vector2(sx, sy), out var local));

        Assert.Equal(new Vector2(lx, ly), local);
    }

    [Theory]
    [InlineData(70f, 905f, true)]
    [InlineData(20f, 880f, true)]
    [InlineData(19.5f, 905f, false)]
    [InlineData(120f, 905f, false)]
    [InlineData(70f, 931f, false)]
    public void Contains_includes_the_left_and_bottom_edges_only(float sx, float sy, bool inside)
    {
        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(_panel, new Vector2(sx, sy)));
    }

    [Fact]
    public void Corners_taken_back_to_the_canvas_give_the_canvas_local_rect()
    {
        // A 100 x 60 target centred at (200, 100) on the canvas, as the guide overlay measures it.
        var target = UiTestKit.Node(_canvas, "target", 100, 60, 200, 100);
        // A failed conversion becomes NaN, which equals no expected corner, so it fails the
        // comparison below.
        var local = target.GetWorldCorners()
            .Select(c => RectTransformUtility.ScreenPointToLocalPointInRectangle(_canvas.RectTransform,
                RectTransformUtility.WorldToScreenPoint(c), out var p) ? p : new Vector2(float.NaN))
            .ToArray();

        Assert.Equal([new(150, 70), new(150, 130), new(250, 130), new(250, 70)], local);
        var halfWidth = (local[3].X - local[0].X) * 0.5f;
        var halfHeight = (local[1].Y - local[0].Y) * 0.5f;
        // Half sizes of 50 and 30 give the square root of 3400, the radius of a circle through the
        // corners.
        Assert.Equal(58.309519f, MathF.Sqrt(halfWidth * halfWidth + halfHeight * halfHeight), 5);
    }

    [Fact]
    public void Scaled_and_rotated_nodes_convert_through_each_transform()
    {
        var node = UiTestKit.Node(_canvas, "turned", 100, 100, 0, 0);
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        node.LocalScale = new Vector3(2, 2, 1);

        // Local (10, 0) turns to (0, 20) canvas units, (0, 10) screen pixels from the centre.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(node, new Vector2(270, 490), out var local));

        // The rotation goes through sine and cosine, so the result is compared to four decimals.
        Assert.Equal(10f, local.X, 4);
        Assert.Equal(0f, local.Y, 4);
    }

    [Fact]
    public void The_screen_rect_of_a_node_is_the_box_around_its_corners()
    {
        Assert.Equal(new Rect(20, 880, 100, 50), RectTransformUtility.ScreenRectOf(_panel));
    }
}

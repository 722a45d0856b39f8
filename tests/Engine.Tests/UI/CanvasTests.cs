/*
 * Checks how a root canvas derives its scale factor, size and position from the screen, and how a
 * nested canvas and the point conversions build on that. The tests read the values straight after
 * creating a canvas or changing the screen, without stepping a frame, so they also require the
 * scaling to happen at once. Reference units are those of a 1080×1920 area.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    public void A_root_canvas_covers_the_screen_in_reference_units(int width, int height, float scale)
    {
        Screen.SetSize(width, height);
        var canvas = UiTestKit.Canvas();

        Assert.Equal(scale, canvas.ScaleFactor);
        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform.Size);
        // The canvas's position is its centre, in screen pixels, while its size stays in reference
        // units; the corners below tie the two together.
        Assert.Equal(new Vector3(width / 2f, height / 2f, 0), canvas.RectTransform.Position);
        var corners = canvas.RectTransform.GetWorldCorners();
        Assert.Equal(Vector3.Zero, corners[0]);
        Assert.Equal(new Vector3(width, height, 0), corners[2]);
    }

    /// <summary>
    /// On a 1080×1080 screen the width ratio is 1080 / 1080 = 1 and the height ratio 1080 / 1920 =
    /// 0.5625. The canvas side is the screen side divided by the chosen ratio: 1080 / 0.5625 =
    /// 1920.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1080f)]
    [InlineData(1f, 0.5625f, 1920f)]
    public void Match_picks_the_width_or_the_height_ratio_on_a_square_screen(float match, float scale, float side)
    {
        Screen.SetSize(1080, 1080);
        var canvas = UiTestKit.Canvas();
        canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(scale, canvas.ScaleFactor);
        Assert.Equal(new Vector2(side, side), canvas.RectTransform.Size);
    }

    [Fact]
    public void Match_between_blends_the_ratios_logarithmically_and_defaults_to_width()
    {
        Assert.Equal(0f, Canvas.DefaultMatchWidthOrHeight);
        // Width ratio 1, height ratio 0.5625: the geometric mean.
        var blended = Canvas.ComputeScaleFactor(new Vector2(1080, 1080), new Vector2(1080, 1920), 0.5f);
        // The square root of 1 × 0.5625 is 0.75; a plain average would give 0.78125.
        Assert.Equal(0.75f, blended, 5);
    }

    [Fact]
    public void Resizing_the_screen_rescales_root_canvases_at_once()
    {
        var canvas = UiTestKit.Canvas();
        // Confirms the starting scale, so that the values after the resize can only come from the
        // resize.
        Assert.Equal(1f, canvas.ScaleFactor);

        Screen.SetSize(540, 960);

        Assert.Equal(0.5f, canvas.ScaleFactor);
        Assert.Equal(new Vector3(270, 480, 0), canvas.RectTransform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), canvas.RectTransform.LocalScale);
    }

    [Fact]
    public void A_nested_canvas_keeps_its_rect_and_reports_its_roots_scale()
    {
        Screen.SetSize(540, 960);
        var root = UiTestKit.Canvas();
        var nestedRect = UiTestKit.Node(root, "nested", 300, 200, 10, 20);
        var nested = nestedRect.With<Canvas>();

        Assert.False(nested.IsRootCanvas);
        Assert.Same(root, nested.RootCanvas);
        // The scale is the root's, yet the nested rectangle is not fitted to the screen and keeps
        // the size and position it was given.
        Assert.Equal(0.5f, nested.ScaleFactor);
        Assert.Equal(new Vector2(300, 200), nestedRect.Size);
        Assert.Equal(new Vector2(10, 20), nestedRect.AnchoredPosition);
    }

    [Fact]
    public void The_first_canvas_to_wake_installs_the_ui_systems()
    {
        // A new host has to start without the UI systems, or the check after the canvas is created
        // would prove nothing.
        Assert.False(UiSystem.IsInstalled);

        UiTestKit.Canvas();

        Assert.True(UiSystem.IsInstalled);
    }

    [Fact]
    public void Canvas_points_and_screen_points_convert_both_ways_exactly()
    {
        Screen.SetSize(540, 960);
        var canvas = UiTestKit.Canvas();

        // Canvas points count from the centre: screen = (270, 480) + point × 0.5. The other way,
        // (320 - 270) / 0.5 = 100 and (455 - 480) / 0.5 = -50.
        Assert.Equal(new Vector2(270, 480), canvas.CanvasToScreenPoint(Vector2.Zero));
        Assert.Equal(new Vector2(540, 960), canvas.CanvasToScreenPoint(new Vector2(540, 960)));
        Assert.Equal(new Vector2(-540, -960), canvas.ScreenToCanvasPoint(Vector2.Zero));
        Assert.Equal(new Vector2(100, -50), canvas.ScreenToCanvasPoint(new Vector2(320, 455)));
    }
}

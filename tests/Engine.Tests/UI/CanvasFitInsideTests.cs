/*
 * Checks the canvas's default scale mode from layout through hit testing and pointer events to the
 * draw list. The scale is the smaller of screen width / 1080 and screen height / 1920, and the
 * space left over is split evenly into two bars. Each test sets the screen size first, then builds
 * a canvas and compares exact pixel values. Layout is brought up to date either by stepping a
 * frame or by building the draw list.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The default fit: the 1080×1920 game area whole and centred in a screen of any shape, bars beside it.</summary>
public sealed class CanvasFitInsideTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    // A 300×100 button 40 units in from the right edge and 60 up from the bottom of the game area.
    private static RectTransform CornerButton(Canvas canvas)
    {
        var button = UiTestKit.Image(canvas, "Button", 300, 100).RectTransform;
        // Anchors and pivot all sit at the bottom right corner, so the anchored position is the
        // distance between that corner of the button and the same corner of the game area.
        button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(1, 0);
        button.AnchoredPosition = new Vector2(-40, 60);
        return button;
    }

    /// <summary>
    /// For 960×600 the height decides: 600 / 1920 = 0.3125, the area is 337.5 wide and starts at
    /// (960 - 337.5) / 2 = 311.25. The button's left edge is 1080 - 40 - 300 = 740 units in, which
    /// gives 311.25 + 740 × 0.3125 = 542.5, and its bottom is 60 × 0.3125 = 18.75.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f, 540f, 960f, 370f, 30f, 150f, 50f)]
    [InlineData(1080, 1920, 1f, 0f, 0f, 1080f, 1920f, 740f, 60f, 300f, 100f)]
    [InlineData(960, 600, 0.3125f, 311.25f, 0f, 337.5f, 600f, 542.5f, 18.75f, 93.75f, 31.25f)]
    [InlineData(2000, 900, 0.46875f, 746.875f, 0f, 506.25f, 900f, 1093.75f, 28.125f, 140.625f, 46.875f)]
    [InlineData(1080, 3000, 1f, 0f, 540f, 1080f, 1920f, 740f, 600f, 300f, 100f)]
    public void The_game_area_and_a_buttons_hit_rectangle_follow_the_screen_exactly(int width, int height, float scale,
        float areaX, float areaY, float areaWidth, float areaHeight, float hitX, float hitY, float hitWidth, float hitHeight)
    {
        Screen.SetSize(width, height);
        var canvas = UiTestKit.Canvas();
        var button = CornerButton(canvas);
        _t.Step();

        Assert.Equal(CanvasScaleMode.FitInside, canvas.ScaleMode);
        Assert.Equal(scale, canvas.ScaleFactor);
        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform.Size);
        Assert.Equal(new Rect(areaX, areaY, areaWidth, areaHeight), canvas.PixelRect);
        var corners = button.GetWorldCorners();
        // Corner 0 is the bottom left and corner 2 the top right.
        Assert.Equal(new Rect(hitX, hitY, hitWidth, hitHeight), Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y));
        // Pressed just inside its corners it is hit; just outside, not.
        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(new Vector2(hitX + 0.5f, hitY + 0.5f), hits);
        Assert.Same(button.SceneObject, Assert.Single(hits).SceneObject);
        // The list still holds the button from the first call, so finding it empty afterwards also
        // shows that RaycastAll clears it.
        EventSystem.RaycastAll(new Vector2(hitX + hitWidth + 0.5f, hitY + 0.5f), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void A_press_on_a_bar_reaches_nothing_even_where_a_graphic_reaches_past_the_game_area()
    {
        Screen.SetSize(960, 600);
        var canvas = UiTestKit.Canvas();
        var background = UiTestKit.Image(canvas, "Background", 0, 0);
        // Size zero with anchors at opposite corners stretches the image over the whole game area.
        background.RectTransform.AnchorMin = Vector2.Zero;
        background.RectTransform.AnchorMax = Vector2.One;
        // Three game areas wide: it reaches far into both bars.
        var strip = UiTestKit.Image(canvas, "Strip", 3240, 200);
        var journal = new List<string>();
        background.SceneObject.AddComponent<PointerJournal>().Journal = journal;
        strip.SceneObject.AddComponent<PointerJournal>().Journal = journal;
        var pointer = new ManualPointer().Install();
        _t.Step();

        pointer.MoveToScreen(new Vector2(100, 300));
        pointer.Press();
        pointer.Release();
        // The game area starts at 311.25, so 311 is the last whole pixel on the left bar and 312,
        // used further down, the first one inside.
        pointer.MoveToScreen(new Vector2(311, 300));
        pointer.Press();
        pointer.Release();
        _t.Step();
        Assert.Empty(journal);

        pointer.MoveToScreen(new Vector2(312, 300));
        pointer.Press();
        pointer.Release();
        _t.Step();
        // The strip was added after the background and lies over it, so it alone receives the
        // events.
        Assert.Equal(["Strip.Enter", "Strip.Down", "Strip.Up", "Strip.Click"], journal);
    }

    [Fact]
    public void Drawing_stays_inside_the_game_area_and_the_bars_take_the_canvas_colour()
    {
        Screen.SetSize(960, 600);
        var canvas = UiTestKit.Canvas();
        canvas.BarColor = new Color(0.55f, 0.16f, 0.11f);
        UiTestKit.Image(canvas, "Strip", 3240, 200);
        var behind = UiTestKit.Canvas("Behind", sortingOrder: -1);
        behind.BarColor = new Color(0f, 0f, 1f);
        UiTestKit.Canvas("Above", sortingOrder: 5).BarColor = new Color(0f, 1f, 0f);

        var list = UiSystem.BuildDrawList();

        // Only the strip draws anything, hence one command, and its clip is the game area although
        // the image is far wider.
        Assert.Equal(new Rect(311.25f, 0, 337.5f, 600), Assert.Single(list.Commands).ClipRect);
        // The colour comes from the canvas with the lowest sorting order, here -1. Once that one
        // is disabled, the next in order supplies it, ahead of the canvas at 5.
        Assert.Equal(new Color(0f, 0f, 1f), list.BarColor);
        behind.Enabled = false;
        Assert.Equal(new Color(0.55f, 0.16f, 0.11f), UiSystem.BuildDrawList().BarColor);
    }

    [Fact]
    public void A_resize_lays_the_game_area_out_again_before_the_next_draw()
    {
        Screen.SetSize(540, 960);
        var canvas = UiTestKit.Canvas();
        var button = CornerButton(canvas);
        var first = UiSystem.BuildDrawList().Copy();
        // At 540×960 the game area fills the screen exactly, so the command carries no clip
        // rectangle.
        Assert.Null(first.Commands.Single().ClipRect);

        Screen.SetSize(2000, 900);
        // No frame is stepped after the resize; building the list has to redo the layout by
        // itself.
        var list = UiSystem.BuildDrawList();

        var vertices = list.VerticesOf(list.Commands.Single()).ToArray();
        // The scale is now 900 / 1920 = 0.46875 and the area starts at 746.875, so the left edge
        // is 746.875 + 740 × 0.46875 = 1093.75. The button is 140.625 by 46.875 pixels, which
        // gives the other edges.
        Assert.Equal(1093.75f, vertices.Min(v => v.Position.X));
        Assert.Equal(1234.375f, vertices.Max(v => v.Position.X));
        Assert.Equal(28.125f, vertices.Min(v => v.Position.Y));
        Assert.Equal(75f, vertices.Max(v => v.Position.Y));
        Assert.Equal(new Rect(746.875f, 0, 506.25f, 900), list.Commands.Single().ClipRect);
        Assert.Equal(new Vector3(1093.75f, 28.125f, 0), button.GetWorldCorners()[0]);
    }
}

/*
 * Draws the grey and guide materials over or with a known checker and compares screenshots with
 * colours computed on the CPU by CheckerAt and Darkened. Point probes state the rule being tested
 * and name the spot that fails, while the golden images cover the rest of the picture. Hole
 * centres are given in canvas units from the middle of the window, so adding 128 turns them into
 * pixels.
 */
using System.Numerics;
using Engine.UI;
using static Window.Tests.TestScenes;

namespace Window.Tests;

/// <summary>The UI materials drawn in a window: grey, circular hole, rectangular hole (canvas units are pixels here).</summary>
[Collection(WindowCollection.Name)]
public sealed class ShaderLibraryTests
{
    /// <summary>
    /// Leaves a quarter of the colour underneath: Warm (230, 120, 40) becomes (58, 30, 10).
    /// </summary>
    private const float OverlayAlpha = 0.75f;

    [Fact]
    public void The_gray_material_draws_the_luminance_of_each_pixel()
    {
        using var session = new WindowSession(Size, Size);
        var canvas = PixelCanvas();
        CheckerBackground(canvas);
        // 128 wide and shifted by 64, so it covers x from 128 to 256, the right half of the
        // window.
        var gray = Node(canvas, "GrayHalf", Size / 2, Size, Size / 4).SceneObject.AddComponent<RawImage>();
        gray.Texture = Checker();
        // Shows the texture's right half on the window's right half, so each texel stays on its
        // own pixel and CheckerAt still applies.
        gray.UvRect = new Engine.Core.Rect(0.5f, 0f, 0.5f, 1f);
        gray.Material = new Material(Material.GrayShader);

        var shot = session.Screenshot("gray");

        var image = ScreenImage.Read(shot);
        // The left half keeps its colours; the right half shows the same checker in grey.
        image.AssertPixel(40, 200, CheckerAt(40, 200), 2, "colour half");
        // The points cover both colours: the middle one is Warm, the other two are Cool.
        foreach (var (x, y) in new[] { (140, 200), (180, 200), (200, 20) })
        {
            var (r, g, b) = CheckerAt(x, y);
            // Warm gives 68.8 + 70.4 + 4.6, which rounds to 144, and Cool gives 125. The two greys
            // are far enough apart for the tolerance of 2 to tell them from each other.
            var l = (int)MathF.Round(0.299f * r + 0.587f * g + 0.114f * b);
            image.AssertPixel(x, y, (l, l, l), 2, "grey half");
        }
        GoldenImage.AssertMatches(shot, "material-gray");
    }

    [Fact]
    public void The_circle_guide_darkens_everything_but_a_disc_of_radius_slider_around_center()
    {
        using var session = new WindowSession(Size, Size);
        var canvas = PixelCanvas();
        CheckerBackground(canvas);
        var material = new Material(Material.GuideCircleShader);
        material.SetVector("_Center", new Vector4(40, -20, 0, 0));
        material.SetFloat("_Slider", 60);
        Overlay(canvas, material, OverlayAlpha);

        var shot = session.Screenshot("guide-circle");

        var image = ScreenImage.Read(shot);
        // The centre in pixels: the canvas origin (128, 128) plus the offset; probes sit on pixel centres.
        const int cx = 128 + 40, cy = 128 - 20;
        // With a radius of 60, offsets 57 and 58 are inside and 61 and 62 outside; the pixels
        // right at the edge are left to the golden image.
        foreach (var (x, y, what) in new[] { (cx, cy, "centre"), (cx + 57, cy, "2 px inside the edge (right)"), (cx, cy - 58, "2 px inside the edge (below)") })
        {
            image.AssertPixel(x, y, CheckerAt(x, y), 2, what);
        }
        foreach (var (x, y, what) in new[] { (cx + 61, cy, "2 px outside the edge"), (5, 250, "far corner"), (cx, cy + 62, "above the hole") })
        {
            image.AssertPixel(x, y, Darkened(CheckerAt(x, y), OverlayAlpha), 3, what);
        }
        GoldenImage.AssertMatches(shot, "material-guide-circle");
    }

    [Fact]
    public void The_rect_guide_darkens_everything_but_a_box_of_half_extents_slider_x_and_y()
    {
        using var session = new WindowSession(Size, Size);
        var canvas = PixelCanvas();
        CheckerBackground(canvas);
        var material = new Material(Material.GuideRectShader);
        material.SetVector("_Center", new Vector4(-30, 10, 0, 0));
        // These are half extents: around pixel (98, 138) the hole runs from x 28 to 168 and y 98
        // to 178. Read as full sizes, 70 and 40 would leave the probe at cx + 67 dark.
        material.SetFloat("_SliderX", 70);
        material.SetFloat("_SliderY", 40);
        Overlay(canvas, material, OverlayAlpha);

        var shot = session.Screenshot("guide-rect");

        var image = ScreenImage.Read(shot);
        const int cx = 128 - 30, cy = 128 + 10;
        foreach (var (x, y, what) in new[] { (cx, cy, "centre"), (cx + 67, cy, "inside the right edge"), (cx - 68, cy + 37, "inside the top-left corner") })
        {
            image.AssertPixel(x, y, CheckerAt(x, y), 2, what);
        }
        foreach (var (x, y, what) in new[] { (cx + 71, cy, "outside the right edge"), (cx, cy + 41, "outside the top edge"), (cx, cy - 42, "outside the bottom edge") })
        {
            image.AssertPixel(x, y, Darkened(CheckerAt(x, y), OverlayAlpha), 3, what);
        }
        GoldenImage.AssertMatches(shot, "material-guide-rect");
    }

    [Fact]
    public void Two_materials_of_one_shader_keep_their_own_holes()
    {
        using var session = new WindowSession(Size, Size);
        var canvas = PixelCanvas();
        CheckerBackground(canvas);
        var left = new Material(Material.GuideCircleShader);
        left.SetVector("_Center", new Vector4(-64, 0, 0, 0));
        left.SetFloat("_Slider", 30);
        var leftOverlay = Overlay(canvas, left, 0.5f);
        // Overlay makes a full-window image; this one is cut to the left half and the other to the
        // right half, so they do not darken each other's side.
        leftOverlay.RectTransform.SizeDelta = new Vector2(Size / 2, Size);
        leftOverlay.RectTransform.AnchoredPosition = new Vector2(-Size / 4, 0);
        var right = new Material(Material.GuideCircleShader);
        // A radius left over from the first material would be 30 and would light up the probe at x
        // = 202, which is 10 from this centre at pixel 192.
        right.SetVector("_Center", new Vector4(64, 0, 0, 0));
        var rightOverlay = Overlay(canvas, right, 0.5f);
        rightOverlay.RectTransform.SizeDelta = new Vector2(Size / 2, Size);
        rightOverlay.RectTransform.AnchoredPosition = new Vector2(Size / 4, 0);

        var image = ScreenImage.Read(session.Screenshot("guide-two-materials"));

        // The hole's centre counts from the canvas middle, pixel 128 - 64 = 64, so this probe is
        // 10 from it. Counted from the overlay's own centre, the hole would lie at pixel 0 and the
        // probe would be dark.
        image.AssertPixel(74, 128, CheckerAt(74, 128), 2, "inside the left hole");
        // The right material sets no radius: no hole, whatever the left one set (10 px from its centre).
        image.AssertPixel(202, 128, Darkened(CheckerAt(202, 128), 0.5f), 3, "near the right overlay's centre");
    }

    [Fact]
    public void An_unknown_shader_name_draws_like_the_default_after_one_warning()
    {
        using var session = new WindowSession(Size, Size);
        var canvas = PixelCanvas();
        var image = CheckerBackground(canvas);
        image.Material = new Material("UI/NoSuchShader");

        var shot = ScreenImage.Read(session.Screenshot("unknown-shader"));

        shot.AssertPixel(10, 10, CheckerAt(10, 10), 2, "drawn with the default program");
        // Assert.Single fails on no entry as well as on several, so the message may be neither
        // missing nor repeated.
        Assert.Single(session.Test.Console.Entries, e => e.Message.Contains("UI/NoSuchShader", StringComparison.Ordinal));
    }
}

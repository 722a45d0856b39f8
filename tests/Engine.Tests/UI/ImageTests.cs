/*
 * Checks the mesh, preferred size and alpha hit test of Image for its simple, sliced and filled
 * types. The tests share one 200 x 100 image, so its corners lie at ±100 and ±50 around the pivot.
 * They set a sprite or fill setting, then call Positions, which rebuilds the mesh before reading
 * its vertices; no frame step is needed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ImageTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Image _image;

    public ImageTests()
    {
        var canvas = UiTestKit.Canvas();
        _image = UiTestKit.Image(canvas, "image", 200, 100);
    }

    public void Dispose() => _t.Dispose();

    private static Vector2[] Positions(Image image)
    {
        // Rebuilt here, since the vertices are read without a frame in between that could update
        // them.
        image.UpdateMesh();
        return image.MeshVertices.Select(v => new Vector2(v.Position.X, v.Position.Y)).ToArray();
    }

    [Theory]
    [InlineData(100f, 64f, 32f)]
    [InlineData(200f, 32f, 16f)]
    public void Native_size_is_the_sprite_in_pixels_over_its_pixels_per_unit(float pixelsPerUnit, float width, float height)
    {
        // Pulls the anchors apart first. SetNativeSize has to bring them together again, because
        // SizeDelta equals the real size only when both anchors coincide.
        _image.RectTransform.AnchorMin = new Vector2(0.2f, 0.3f);
        _image.Sprite = Sprite.Create(new Texture2D(64, 32, "t"), pixelsPerUnit: pixelsPerUnit);

        _image.SetNativeSize();

        Assert.Equal(new Vector2(width, height), _image.RectTransform.SizeDelta);
        Assert.Equal(_image.RectTransform.AnchorMin, _image.RectTransform.AnchorMax);
        Assert.Equal(width, _image.PreferredWidth);
        Assert.Equal(height, _image.PreferredHeight);
    }

    [Fact]
    public void Without_a_sprite_the_colour_covers_the_rect()
    {
        _image.Color = Color.Blue;

        // The corners run from bottom left by top left and top right to bottom right. The aspect
        // test relies on this order when it takes indices 0 and 2 as opposite corners.
        Assert.Equal([new(-100, -50), new(-100, 50), new(100, 50), new(100, -50)], Positions(_image));
        Assert.Equal(new Color32(0, 0, 255, 255), _image.MeshVertices[0].Color);
        Assert.Null(_image.MainTexture);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect_around_the_pivot()
    {
        _image.Sprite = Sprite.Create(new Texture2D(10, 10, "square"));
        _image.PreserveAspect = true;

        var positions = Positions(_image);

        // A square sprite in a 200 x 100 rect is limited by the height: 100 x 100, so 50 to each
        // side of the pivot.
        Assert.Equal(new Vector2(-50, -50), positions[0]);
        Assert.Equal(new Vector2(50, 50), positions[2]);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_rest()
    {
        _image.Sprite = Sprite.Create(new Texture2D(30, 30, "frame"), border: new Vector4(10, 10, 10, 10));
        _image.Type = ImageType.Sliced;

        var positions = Positions(_image);

        // Nine cells with four vertices each; without the centre, 32 remain.
        Assert.Equal(36, positions.Length);
        // The inner corner lies one 10-unit border in from (-100, -50).
        Assert.Contains(new Vector2(-90, -40), positions);
        Assert.Contains(new Vector2(90, 40), positions);
        // The preferred width is just the left and right borders, 10 + 10, since the middle can
        // stretch.
        Assert.Equal(20, _image.PreferredWidth);
        var uvs = _image.MeshVertices.Select(v => v.Uv.X).Distinct().Order().ToArray();
        Assert.Equal(4, uvs.Length);
        // The border of 10 in a 30-pixel texture puts the inner cuts at one and two thirds.
        Assert.Equal(1f / 3f, uvs[1], 5);
        Assert.Equal(2f / 3f, uvs[2], 5);
    }

    [Fact]
    public void A_sliced_image_without_its_centre_draws_eight_cells()
    {
        _image.Sprite = Sprite.Create(new Texture2D(30, 30, "frame"), border: new Vector4(10, 10, 10, 10));
        _image.Type = ImageType.Sliced;
        _image.FillCenter = false;

        Assert.Equal(32, Positions(_image).Length);
    }

    /// <summary>
    /// A quarter of the 200 width is 50, measured from the left edge for origin 0 and from the
    /// right edge for origin 1.
    /// </summary>
    [Theory]
    [InlineData(0, -100f, -50f)]
    [InlineData(1, 50f, 100f)]
    public void A_horizontal_fill_shows_a_share_from_its_origin(int origin, float xMin, float xMax)
    {
        _image.Type = ImageType.Filled;
        _image.FillMethod = FillMethod.Horizontal;
        _image.FillOrigin = origin;
        _image.FillAmount = 0.25f;

        var xs = Positions(_image).Select(p => p.X).ToArray();

        Assert.Equal(xMin, xs.Min());
        Assert.Equal(xMax, xs.Max());
    }

    /// <summary>
    /// The fan starts at the middle of an edge and needs an extra triangle for each corner it
    /// passes: a quarter passes one corner and has 2 triangles, a half 3, the full turn 5. An
    /// amount of 0 draws nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 2)]
    [InlineData(0.5f, 3)]
    [InlineData(1f, 5)]
    public void A_radial_fill_is_a_fan_from_the_centre(float amount, int triangles)
    {
        _image.Type = ImageType.Filled;
        _image.FillMethod = FillMethod.Radial360;
        _image.FillAmount = amount;

        _image.UpdateMesh();

        Assert.Equal(triangles, _image.MeshIndices.Count / 3);
    }

    [Fact]
    public void A_clockwise_half_radial_fill_from_the_bottom_covers_the_left_half()
    {
        _image.Type = ImageType.Filled;
        _image.FillMethod = FillMethod.Radial360;
        _image.FillOrigin = 0;
        _image.FillAmount = 0.5f;

        var positions = Positions(_image);

        // The small tolerance allows for float error in points that belong on the centre line.
        Assert.All(positions, p => Assert.True(p.X <= 0.001f, $"{p} lies right of the centre"));
        Assert.Contains(new Vector2(-100, 50), positions);
        Assert.Contains(new Vector2(-100, -50), positions);
    }

    [Fact]
    public void A_radial90_fill_of_a_half_reaches_the_diagonal()
    {
        _image.Type = ImageType.Filled;
        _image.FillMethod = FillMethod.Radial90;
        _image.FillOrigin = 0;
        _image.FillAmount = 0.5f;

        var positions = Positions(_image);

        // Clockwise from the left edge down to the diagonal: the upper-left triangle.
        Assert.Equal(3, positions.Length);
        Assert.Contains(new Vector2(-100, -50), positions);
        Assert.Contains(new Vector2(-100, 50), positions);
        // Half of the fill ends at the far corner, although the rect is not square. A true 45
        // degree ray from (-100, -50) would meet the top edge at x = 0 instead.
        Assert.Contains(positions, p => MathF.Abs(p.X - 100) < 0.01f && MathF.Abs(p.Y - 50) < 0.01f);
    }

    [Fact]
    public void The_alpha_hit_test_reads_the_sprite_pixel_under_the_point()
    {
        // The screen size sets the canvas scale, on which the pixel positions below depend.
        Screen.SetSize(540, 960);
        _image.Sprite = Sprite.Create(UiTestKit.AlphaTexture(2, 1, 0.2f, 0.9f));
        _image.AlphaHitTestMinimumThreshold = 0.5f;

        // The image is 100 x 50 pixels around the screen centre (270, 480).
        Assert.False(_image.IsRaycastLocationValid(new Vector2(240, 480)));
        Assert.True(_image.IsRaycastLocationValid(new Vector2(300, 480)));

        _image.AlphaHitTestMinimumThreshold = 0.1f;
        Assert.True(_image.IsRaycastLocationValid(new Vector2(240, 480)));
        // No alpha reaches 1.5, so even the nearly opaque half is missed.
        _image.AlphaHitTestMinimumThreshold = 1.5f;
        Assert.False(_image.IsRaycastLocationValid(new Vector2(300, 480)));
    }

    [Fact]
    public void A_destroyed_sprite_reads_as_none()
    {
        var sprite = Sprite.Create(new Texture2D(4, 4, "t"));
        _image.Sprite = sprite;

        EngineObject.DestroyImmediate(sprite);

        // The image still holds the sprite it was given, but after the destruction it reads as
        // null and the preferred width drops to 0.
        Assert.Null(_image.Sprite);
        Assert.Equal(0, _image.PreferredWidth);
    }
}

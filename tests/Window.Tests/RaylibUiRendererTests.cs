/*
 * Draws small scenes in a real window and probes single pixels of the screenshots to check
 * orientation, texture uploads, mask clipping and tinting. The canvas has one unit per pixel, so
 * expected positions and checker colours can be computed exactly. The upload test also reads the
 * renderer's counters, because a needless second upload would not show in the pixels.
 */
using Engine.Core;
using Engine.UI;
using static Window.Tests.TestScenes;

namespace Window.Tests;

/// <summary>How the renderer uploads textures and clips, read back from window screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibUiRendererTests
{
    /// <summary>
    /// Taken from the default window options rather than written out, so the mask test follows a
    /// changed default background.
    /// </summary>
    private static readonly (int R, int G, int B) Clear = ClearColour();

    [Fact]
    public void The_draw_list_lands_the_right_way_up()
    {
        using var session = new WindowSession(Size, Size);
        CheckerBackground(PixelCanvas());

        var image = ScreenImage.Read(session.Screenshot("checker"));

        // Texture row 0 (warm at the left) is the top row of the window.
        image.AssertPixel(5, Size - 5, Warm, 2, "top-left");
        // Squares are 32 pixels wide, so x = 40 falls in column 1 of row 0; the odd sum gives
        // Cool. The bottom-right probe is row 7, column 7, an even sum, so Warm.
        image.AssertPixel(40, Size - 5, Cool, 2, "top, second square");
        image.AssertPixel(5, Size - 40, Cool, 2, "left, second row");
        image.AssertPixel(Size - 5, 5, Warm, 2, "bottom-right");
    }

    [Fact]
    public void Changed_pixels_and_a_changed_size_are_uploaded_again_and_a_released_texture_is_freed()
    {
        using var session = new WindowSession(Size, Size);
        var canvas = PixelCanvas();
        var texture = Solid(4, 4, 255, 0, 0);
        var raw = Node(canvas, "Raw", Size, Size).SceneObject.AddComponent<RawImage>();
        raw.Texture = texture;

        ScreenImage.Read(session.Screenshot("upload-red")).AssertPixel(100, 100, (255, 0, 0), 1, "first upload");
        // The baseline is taken after the first draw, so the counts below are relative and do not
        // depend on how many uploads that draw made.
        var uploads = session.Window.Renderer.TextureUploadCount;

        Fill(texture, 0, 255, 0);
        ScreenImage.Read(session.Screenshot("upload-green")).AssertPixel(100, 100, (0, 255, 0), 1, "after new pixels");
        Assert.Equal(uploads + 1, session.Window.Renderer.TextureUploadCount);

        // Fill must run after this, as it fetches the pixel buffer anew and so covers the new
        // size. The resize and the fill together may cost only one upload.
        texture.Reinitialize(16, 8);
        Fill(texture, 0, 0, 255);
        ScreenImage.Read(session.Screenshot("upload-blue")).AssertPixel(100, 100, (0, 0, 255), 1, "after a new size");
        // Still one: the resized copy must replace the old GPU texture, not sit beside it.
        Assert.Equal(1, session.Window.Renderer.TextureCount);
        Assert.Equal(uploads + 2, session.Window.Renderer.TextureUploadCount);

        // A frame in which nothing changed must not upload again.
        session.Step();
        Assert.Equal(uploads + 2, session.Window.Renderer.TextureUploadCount);

        texture.Release();
        // A graphic whose texture is gone draws like one without a texture (white); the GPU copy is freed.
        ScreenImage.Read(session.Screenshot("upload-released")).AssertPixel(100, 100, (255, 255, 255), 1, "a released texture");
        Assert.Equal(0, session.Window.Renderer.TextureCount);
    }

    [Fact]
    public void A_rect_mask_becomes_a_scissor_rectangle()
    {
        using var session = new WindowSession(Size, Size);
        var canvas = PixelCanvas();
        // The centre is (128 - 20, 128 + 30) = (108, 158), and half the size is 50 by 30, which
        // gives the pixel ranges noted below.
        var mask = Node(canvas, "Mask", 100, 60, -20, 30);
        mask.SceneObject.AddComponent<RectMask2D>();
        // The offset cancels the mask's own, so the child is centred on the window again and
        // CheckerAt gives the right colour for each pixel.
        var child = Node(mask, "Inside", Size, Size, 20, -30).SceneObject.AddComponent<RawImage>();
        child.Texture = Checker();

        var image = ScreenImage.Read(session.Screenshot("scissor"));

        // The mask covers x 58..158 and y 128..188 (pixels, y up).
        image.AssertPixel(59, 129, CheckerAt(59, 129), 2, "inside the bottom-left corner");
        image.AssertPixel(157, 187, CheckerAt(157, 187), 2, "inside the top-right corner");
        image.AssertPixel(57, 150, Clear, 1, "left of the mask");
        image.AssertPixel(159, 150, Clear, 1, "right of the mask");
        image.AssertPixel(100, 127, Clear, 1, "below the mask");
        image.AssertPixel(100, 189, Clear, 1, "above the mask");
    }

    [Fact]
    public void Vertex_colours_tint_the_texture()
    {
        using var session = new WindowSession(Size, Size);
        var canvas = PixelCanvas();
        var raw = Node(canvas, "Raw", Size, Size).SceneObject.AddComponent<RawImage>();
        raw.Texture = Solid(2, 2, 255, 255, 255);
        // Half of 255 is 127.5, so the green expected below is 128 and the tolerance takes up the
        // rounding.
        raw.Color = new Color(1f, 0.5f, 0f, 1f);

        ScreenImage.Read(session.Screenshot("tint")).AssertPixel(128, 128, (255, 128, 0), 2, "white × orange");
    }

    private static (int R, int G, int B) ClearColour()
    {
        var (r, g, b, _) = new Engine.Raylib.WindowOptions().ClearColor.ToBytes();
        return (r, g, b);
    }

    private static Texture2D Solid(int width, int height, byte r, byte g, byte b)
    {
        var texture = new Texture2D(width, height, "solid");
        Fill(texture, r, g, b);
        return texture;
    }

    private static void Fill(Texture2D texture, byte r, byte g, byte b)
    {
        var pixels = texture.Pixels;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, (byte)255);
        }
        // The upload test counts on one Apply per Fill leading to one upload at the next draw.
        texture.Apply();
    }
}

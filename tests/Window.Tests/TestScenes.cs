using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Window.Tests;

/// <summary>Small scenes for the renderer tests, on a canvas whose units are screen pixels (origin at the centre).</summary>
internal static class TestScenes
{
    public const int Size = 256;

    /// <summary>The two checker colours of <see cref="Checker"/>.</summary>
    public static readonly (int R, int G, int B) Warm = (230, 120, 40);

    public static readonly (int R, int G, int B) Cool = (40, 160, 170);

    /// <summary>A canvas at one unit per pixel for a <see cref="Size"/>-square window.</summary>
    public static Canvas PixelCanvas()
    {
        var canvas = new SceneObject("Canvas", withRectTransform: true).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(Size, Size);
        return canvas;
    }

    public static RectTransform Node(Component parent, string name, float width, float height, float x = 0, float y = 0)
    {
        var rect = new SceneObject(name, withRectTransform: true).RectTransform!;
        rect.SetParent(parent.Transform, worldPositionStays: false);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    /// <summary>A raw image of the checker texture covering the whole window, texel for pixel.</summary>
    public static RawImage CheckerBackground(Canvas canvas)
    {
        var image = Node(canvas, "Checker", Size, Size).SceneObject.AddComponent<RawImage>();
        image.Texture = Checker();
        return image;
    }

    /// <summary>A <see cref="Size"/>-square texture of 32-pixel squares in <see cref="Warm"/> and <see cref="Cool"/>.</summary>
    public static Texture2D Checker()
    {
        var texture = new Texture2D(Size, Size, "checker");
        var pixels = texture.Pixels;
        for (var row = 0; row < Size; row++)
        {
            for (var x = 0; x < Size; x++)
            {
                var (r, g, b) = ((row / 32) + (x / 32)) % 2 == 0 ? Warm : Cool;
                var i = (row * Size + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)r, (byte)g, (byte)b, (byte)255);
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The checker colour under a screen pixel (y from the bottom): rows are counted from the top in the texture.</summary>
    public static (int R, int G, int B) CheckerAt(int x, int yFromBottom)
    {
        var row = Size - 1 - yFromBottom;
        return ((row / 32) + (x / 32)) % 2 == 0 ? Warm : Cool;
    }

    /// <summary>A colour darkened by a black overlay of the given alpha.</summary>
    public static (int R, int G, int B) Darkened((int R, int G, int B) c, float alpha) =>
        ((int)MathF.Round(c.R * (1 - alpha)), (int)MathF.Round(c.G * (1 - alpha)), (int)MathF.Round(c.B * (1 - alpha)));

    /// <summary>A full-window black overlay under a guide material.</summary>
    public static Image Overlay(Canvas canvas, Material material, float alpha)
    {
        var image = Node(canvas, "Overlay", Size, Size).SceneObject.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, alpha);
        image.Material = material;
        return image;
    }
}

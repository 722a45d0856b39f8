using System.Numerics;
using Engine.UI;

namespace App.Demo;

/// <summary>
/// Sprites drawn in code, so the demonstration needs no asset files: a nine-sliced rounded rectangle, a vertical
/// gradient, a soft disc and a colour-wheel badge (colourful enough that its grey version is unmistakable).
/// </summary>
public static class DemoSprites
{
    /// <summary>A white rounded rectangle of the given corner radius, sliced so it stretches to any size.</summary>
    public static Sprite RoundedRect(int radius = 40)
    {
        var side = radius * 2 + 16;
        var texture = new Texture2D(side, side, "demo-rounded-rect");
        var half = side / 2f;
        Fill(texture, (x, y) =>
        {
            // Distance outside a box inset by the radius, minus the radius: the edge of a rounded box.
            var q = Vector2.Abs(new Vector2(x - half, y - half)) - new Vector2(half - radius);
            var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
            return (255, 255, 255, Coverage(outside));
        });
        return Sprite.Create(texture, border: new Vector4(radius, radius, radius, radius));
    }

    /// <summary>A tall gradient from <paramref name="bottom"/> to <paramref name="top"/> (stretch it over an area).</summary>
    public static Sprite VerticalGradient(Engine.Core.Color bottom, Engine.Core.Color top)
    {
        var texture = new Texture2D(4, 256, "demo-gradient");
        Fill(texture, (_, y) =>
        {
            var c = Engine.Core.Color.Lerp(bottom, top, y / 255f);
            var (r, g, b, a) = c.ToBytes();
            return (r, g, b, a);
        });
        return Sprite.Create(texture);
    }

    /// <summary>A white disc, lighter in the middle, with an anti-aliased edge (slider handles, icons).</summary>
    public static Sprite Disc(int size = 128)
    {
        var texture = new Texture2D(size, size, "demo-disc");
        var half = size / 2f;
        Fill(texture, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(half));
            var shade = (byte)(255 - (int)(40 * d / half));
            return (shade, shade, shade, Coverage(d - (half - 1)));
        });
        return Sprite.Create(texture);
    }

    /// <summary>A round badge whose hue turns with the angle, with a white star-like centre.</summary>
    public static Sprite ColourWheel(int size = 128)
    {
        var texture = new Texture2D(size, size, "demo-colour-wheel");
        var half = size / 2f;
        Fill(texture, (x, y) =>
        {
            var p = new Vector2(x - half, y - half);
            var d = p.Length();
            var hue = (MathF.Atan2(p.Y, p.X) / (2 * MathF.PI) + 1f) % 1f;
            var (r, g, b) = Hue(hue);
            // Towards the centre the colour fades to white.
            var centre = Math.Clamp(1.4f - d / (half * 0.45f), 0f, 1f);
            r = float.Lerp(r, 1f, centre);
            g = float.Lerp(g, 1f, centre);
            b = float.Lerp(b, 1f, centre);
            return ((byte)(r * 255), (byte)(g * 255), (byte)(b * 255), Coverage(d - (half - 1)));
        });
        return Sprite.Create(texture);
    }

    /// <summary>Alpha for a pixel whose centre is <paramref name="outside"/> pixels beyond an edge: a one-pixel ramp.</summary>
    private static byte Coverage(float outside) => (byte)(Math.Clamp(0.5f - outside, 0f, 1f) * 255);

    private static (float R, float G, float B) Hue(float h)
    {
        var r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0f, 1f);
        var g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0f, 1f);
        var b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0f, 1f);
        return (r, g, b);
    }

    /// <summary>Fills every pixel from a function of the pixel centre (x from the left, y from the bottom).</summary>
    private static void Fill(Texture2D texture, Func<float, float, (byte R, byte G, byte B, byte A)> pixel)
    {
        var bytes = texture.Pixels;
        for (var row = 0; row < texture.Height; row++)
        {
            // Pixels are stored top row first.
            var y = texture.Height - 1 - row + 0.5f;
            for (var x = 0; x < texture.Width; x++)
            {
                var (r, g, b, a) = pixel(x + 0.5f, y);
                var i = (row * texture.Width + x) * 4;
                bytes[i] = r;
                bytes[i + 1] = g;
                bytes[i + 2] = b;
                bytes[i + 3] = a;
            }
        }
        texture.Apply();
    }
}

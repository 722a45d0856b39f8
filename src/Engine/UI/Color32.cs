using System.Globalization;
using Engine.Core;

namespace Engine.UI;

/// <summary>An RGBA colour with byte channels: what meshes and the draw list carry per vertex.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static Color32 White => new(255, 255, 255, 255);

    /// <summary>Each channel clamped to 0..1, times 255, rounded to the nearest whole number (halves to even).</summary>
    public static Color32 From(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Color32(r, g, b, a);
    }

    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA32({R}, {G}, {B}, {A})");
}

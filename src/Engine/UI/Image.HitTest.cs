/*
 * Decides whether a pointer hit counts by reading the sprite's alpha under the pointer.
 * IsRaycastLocationValid turns the screen point into a local one, SpritePixelAt undoes the
 * stretching, slicing or tiling to find the sprite pixel, and the alpha there is compared with the
 * threshold. DrawRect and BorderInUnits also serve mesh building, so changing either affects both
 * drawing and hits.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

public sealed partial class Image
{
    /// <summary>
    /// The alpha hit test, asked by the Input-phase raycast: with a threshold above 0, true only where the sprite pixel
    /// under the point has at least that alpha (nearest pixel). Without a sprite every point counts.
    /// </summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        var threshold = AlphaHitTestMinimumThreshold;
        if (threshold <= 0f)
        {
            return true;
        }
        if (threshold > 1f)
        {
            return false;
        }
        var sprite = Sprite;
        if (sprite is null || sprite.Texture.IsReleased)
        {
            return true;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, out var local))
        {
            return false;
        }
        // A preserved aspect can make the drawn rect smaller than the node's; a point in the
        // margin is no hit.
        var rect = DrawRect(sprite);
        if (!rect.Contains(local))
        {
            return false;
        }
        var pixel = SpritePixelAt(sprite, local - rect.Min, rect.Size);
        var texture = sprite.Texture;
        // The sprite may be one region of a larger texture, so its offset is added first: pixel 32
        // of a sprite at X 64 in a 256-wide texture gives u = 96 / 256 = 0.375.
        var u = (sprite.Rect.X + pixel.X) / texture.Width;
        var v = (sprite.Rect.Y + pixel.Y) / texture.Height;
        return texture.GetAlpha(u, v) >= threshold;
    }

    /// <summary>A point of the drawn rect (from its bottom-left corner) as a pixel position inside the sprite's rect.</summary>
    private Vector2 SpritePixelAt(Sprite sprite, Vector2 point, Vector2 size)
    {
        var native = sprite.NativeSize;
        if (_type is ImageType.Sliced or ImageType.Tiled && HasBorder)
        {
            var units = BorderInUnits(sprite, RectTransform.Rect);
            var border = sprite.Border;
            var tiled = _type == ImageType.Tiled;
            return new Vector2(
                ThroughBorder(point.X, size.X, units.X, units.Z, border.X, border.Z, native.X, tiled),
                ThroughBorder(point.Y, size.Y, units.Y, units.W, border.Y, border.W, native.Y, tiled));
        }
        if (_type == ImageType.Tiled)
        {
            var tile = native / MultipliedPixelsPerUnit;
            return new Vector2(Repeat(point.X, tile.X) / tile.X * native.X, Repeat(point.Y, tile.Y) / tile.Y * native.Y);
        }
        return new Vector2(point.X / size.X * native.X, point.Y / size.Y * native.Y);
    }

    /// <summary>
    /// Maps one axis piecewise: low border, high border, then middle. With size 100, borders of 10
    /// units and 10 pixels, and native 30, p = 5 gives 5, p = 95 gives 25, and p = 50 gives 10 + 40
    /// / 80 * 10 = 15 when stretched.
    /// </summary>
    private float ThroughBorder(float p, float size, float lowUnits, float highUnits, float lowPixels, float highPixels, float native, bool tiled)
    {
        if (p < lowUnits)
        {
            return p / lowUnits * lowPixels;
        }
        if (p >= size - highUnits)
        {
            return native - (size - p) / highUnits * highPixels;
        }
        var innerPixels = native - lowPixels - highPixels;
        var inner = p - lowUnits;
        if (tiled)
        {
            var tile = innerPixels / MultipliedPixelsPerUnit;
            return lowPixels + (tile > 0f ? Repeat(inner, tile) / tile * innerPixels : 0f);
        }
        var innerUnits = size - lowUnits - highUnits;
        return lowPixels + (innerUnits > 0f ? inner / innerUnits * innerPixels : 0f);
    }

    /// <summary>
    /// Floor keeps the result non-negative for negative values too: with length 10, both 47 and -3
    /// give 7.
    /// </summary>
    private static float Repeat(float value, float length) => length <= 0f ? 0f : value - MathF.Floor(value / length) * length;
}

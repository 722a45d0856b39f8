/*
 * Builds the image's quads for its type. OnPopulateMesh picks the path: a single quad, the radial
 * or linear fill, a nine-slice grid, or repeated tiles; a bordered tiled image goes through the
 * grid and tiles only its centre. DrawRect and BorderInUnits settle the geometry and are shared
 * with the alpha hit test. Nothing is cached here, so each call works from the current rect,
 * sprite and settings.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

public sealed partial class Image
{
    // Beyond this many tiles an image is drawn stretched instead (a tiny sprite over a huge rect).
    private const int MaxTiles = 16384;

    private static readonly Rect _fullUv = new(0f, 0f, 1f, 1f);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var sprite = Sprite;
        var color = Color32.From(Color);
        // The guards send images that lack what their type needs to the default case: a sliced
        // image without a border, or a sliced or tiled one without a sprite, becomes one quad over
        // the whole rect.
        switch (_type)
        {
            case ImageType.Filled:
                AddFilled(vh, DrawRect(sprite), sprite?.UvRect ?? _fullUv, color);
                break;
            case ImageType.Sliced when sprite is not null && HasBorder:
                AddSliced(vh, sprite, color, tileCentre: false);
                break;
            case ImageType.Tiled when sprite is not null:
                if (HasBorder)
                {
                    AddSliced(vh, sprite, color, tileCentre: true);
                }
                else
                {
                    AddTiles(vh, RectTransform.Rect, sprite.UvRect, sprite.NativeSize / MultipliedPixelsPerUnit, color);
                }
                break;
            default:
                vh.AddRectQuad(DrawRect(sprite), sprite?.UvRect ?? _fullUv, color);
                break;
        }
    }

    /// <summary>The rect drawn into: the node's rect, narrowed to the sprite's aspect when that is preserved.</summary>
    private Rect DrawRect(Sprite? sprite)
    {
        var rect = RectTransform.Rect;
        if (!_preserveAspect || sprite is null || _type is ImageType.Sliced or ImageType.Tiled)
        {
            return rect;
        }
        var size = sprite.NativeSize;
        if (size.X <= 0f || size.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }
        var pivot = RectTransform.Pivot;
        var spriteRatio = size.X / size.Y;
        var rectRatio = rect.Width / rect.Height;
        // A sprite wider in proportion than the rect keeps the full width and loses height;
        // otherwise the reverse. A 200x100 sprite in a 100x100 rect gets height 50, and a pivot of
        // 0.5 leaves 25 below it.
        if (spriteRatio > rectRatio)
        {
            var height = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + (rect.Height - height) * pivot.Y, rect.Width, height);
        }
        var width = rect.Height * spriteRatio;
        return new Rect(rect.X + (rect.Width - width) * pivot.X, rect.Y, width, rect.Height);
    }

    /// <summary>The sprite's border in canvas units, shrunk evenly where the rect is too small for both sides.</summary>
    private Vector4 BorderInUnits(Sprite sprite, Rect rect)
    {
        // Each axis shrinks on its own, and both sides by the same factor, so the borders meet
        // without overlapping: 20 + 20 units in a width of 30 scale by 0.75 to 15 each.
        var b = sprite.Border / MultipliedPixelsPerUnit;
        var horizontal = b.X + b.Z;
        if (horizontal > rect.Width && horizontal > 0f)
        {
            var s = rect.Width / horizontal;
            b = b with { X = b.X * s, Z = b.Z * s };
        }
        var vertical = b.Y + b.W;
        if (vertical > rect.Height && vertical > 0f)
        {
            var s = rect.Height / vertical;
            b = b with { Y = b.Y * s, W = b.W * s };
        }
        return b;
    }

    /// <summary>
    /// Cuts the rect and the UVs at matching lines, four per axis, and emits up to nine cells.
    /// Corners keep their border size, while edges, and the centre unless it is tiled, stretch to
    /// fill what is left.
    /// </summary>
    private void AddSliced(VertexHelper vh, Sprite sprite, Color32 color, bool tileCentre)
    {
        var rect = RectTransform.Rect;
        var b = BorderInUnits(sprite, rect);
        var outer = sprite.UvRect;
        var texture = sprite.Texture;
        var border = sprite.Border;
        // The UV cuts use the border in pixels, not the shrunk units, so a squeezed border still
        // shows all of its art.
        var inner = Rect.MinMax(
            outer.XMin + border.X / texture.Width,
            outer.YMin + border.Y / texture.Height,
            outer.XMax - border.Z / texture.Width,
            outer.YMax - border.W / texture.Height);
        Span<float> xs = [rect.XMin, rect.XMin + b.X, rect.XMax - b.Z, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + b.Y, rect.YMax - b.W, rect.YMax];
        Span<float> us = [outer.XMin, inner.XMin, inner.XMax, outer.XMax];
        Span<float> vs = [outer.YMin, inner.YMin, inner.YMax, outer.YMax];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                // A side without a border, or a middle used up by shrunk borders, leaves a cell
                // with no area, which needs no quad.
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y])
                {
                    continue;
                }
                var cell = Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]);
                var uv = Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]);
                if (x == 1 && y == 1)
                {
                    if (!_fillCenter)
                    {
                        continue;
                    }
                    if (tileCentre)
                    {
                        // One tile is the sprite without its borders: a 30-pixel sprite with
                        // borders of 10 leaves 10 pixels, or 10 units at a multiplied ratio of 1.
                        var tile = (sprite.NativeSize - new Vector2(border.X + border.Z, border.Y + border.W)) / MultipliedPixelsPerUnit;
                        AddTiles(vh, cell, uv, tile, color);
                        continue;
                    }
                }
                vh.AddRectQuad(cell, uv, color);
            }
        }
    }

    /// <summary>Repeats a tile from the rect's bottom-left corner; the last row and column are cut with their UVs.</summary>
    private static void AddTiles(VertexHelper vh, Rect rect, Rect uv, Vector2 tile, Color32 color)
    {
        if (tile.X <= 0f || tile.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        // Rounding up counts the cut tile at the end: width 25 with tiles of 10 gives 3 columns.
        // The counts stay floats, so a huge product cannot wrap round below the cap.
        var columns = MathF.Ceiling(rect.Width / tile.X);
        var rows = MathF.Ceiling(rect.Height / tile.Y);
        if (columns * rows > MaxTiles)
        {
            vh.AddRectQuad(rect, uv, color);
            return;
        }
        for (var row = 0; row < rows; row++)
        {
            var y0 = rect.YMin + row * tile.Y;
            var y1 = MathF.Min(y0 + tile.Y, rect.YMax);
            var v1 = uv.YMin + uv.Height * (y1 - y0) / tile.Y;
            for (var column = 0; column < columns; column++)
            {
                var x0 = rect.XMin + column * tile.X;
                var x1 = MathF.Min(x0 + tile.X, rect.XMax);
                // The UV shrinks with the quad, so a cut tile is cropped and not squashed: the
                // third tile above spans 20 to 25 and takes half of the UV width.
                var u1 = uv.XMin + uv.Width * (x1 - x0) / tile.X;
                vh.AddRectQuad(Rect.MinMax(x0, y0, x1, y1), Rect.MinMax(uv.XMin, uv.YMin, u1, v1), color);
            }
        }
    }
}

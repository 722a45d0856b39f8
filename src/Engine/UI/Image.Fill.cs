using System.Numerics;
using Engine.Core;

namespace Engine.UI;

public sealed partial class Image
{
    /// <summary>
    /// The shown part of a filled image. Work happens in the unit square of the draw rect (so a half radial fill of a
    /// corner reaches the diagonal whatever the rect's shape) and maps linearly onto position and UV.
    /// </summary>
    private void AddFilled(VertexHelper vh, Rect rect, Rect uv, Color32 color)
    {
        var amount = _fillAmount;
        if (amount <= 0f)
        {
            return;
        }
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                var x = _fillOrigin == 1 ? new Vector2(1f - amount, 1f) : new Vector2(0f, amount);
                AddUnitRect(vh, rect, uv, color, x.X, 0f, x.Y, 1f);
                return;
            case FillMethod.Vertical:
                var y = _fillOrigin == 1 ? new Vector2(1f - amount, 1f) : new Vector2(0f, amount);
                AddUnitRect(vh, rect, uv, color, 0f, y.X, 1f, y.Y);
                return;
        }
        var (centre, low, span) = RadialFrame();
        // Clockwise sweeps from the anticlockwise end of the range towards lower angles.
        var sweep = span * amount;
        var start = _fillClockwise ? low + span : low;
        AddSector(vh, rect, uv, color, centre, start, _fillClockwise ? -sweep : sweep);
    }

    /// <summary>The sweep's centre in the unit square and the range of angles (degrees, anticlockwise from +x) it may cover.</summary>
    private (Vector2 Centre, float Low, float Span) RadialFrame()
    {
        var origin = ((_fillOrigin % 4) + 4) % 4;
        return _fillMethod switch
        {
            FillMethod.Radial90 => origin switch
            {
                0 => (new Vector2(0f, 0f), 0f, 90f),
                1 => (new Vector2(0f, 1f), 270f, 90f),
                2 => (new Vector2(1f, 1f), 180f, 90f),
                _ => (new Vector2(1f, 0f), 90f, 90f),
            },
            FillMethod.Radial180 => origin switch
            {
                0 => (new Vector2(0.5f, 0f), 0f, 180f),
                1 => (new Vector2(0f, 0.5f), 270f, 180f),
                2 => (new Vector2(0.5f, 1f), 180f, 180f),
                _ => (new Vector2(1f, 0.5f), 90f, 180f),
            },
            // Radial360 starts pointing at the origin's edge and may go all the way round.
            _ => (new Vector2(0.5f, 0.5f), origin switch
            {
                0 => 270f,
                1 => 0f,
                2 => 90f,
                _ => 180f,
            } - (_fillClockwise ? 360f : 0f), 360f),
        };
    }

    private static void AddUnitRect(VertexHelper vh, Rect rect, Rect uv, Color32 color, float x0, float y0, float x1, float y1) =>
        vh.AddRectQuad(Rect.MinMax(Lerp(rect.XMin, rect.XMax, x0), Lerp(rect.YMin, rect.YMax, y0), Lerp(rect.XMin, rect.XMax, x1), Lerp(rect.YMin, rect.YMax, y1)),
            Rect.MinMax(Lerp(uv.XMin, uv.XMax, x0), Lerp(uv.YMin, uv.YMax, y0), Lerp(uv.XMin, uv.XMax, x1), Lerp(uv.YMin, uv.YMax, y1)), color);

    /// <summary>The part of the unit square swept from <paramref name="start"/> by <paramref name="sweep"/> degrees around the centre, as a fan.</summary>
    private static void AddSector(VertexHelper vh, Rect rect, Rect uv, Color32 color, Vector2 centre, float start, float sweep)
    {
        Span<Vector2> points = stackalloc Vector2[8];
        Span<float> order = stackalloc float[8];
        var count = 0;
        points[count++] = RayExit(centre, start);
        // Square corners strictly inside the sweep, in sweep order.
        var cornerStart = count;
        ReadOnlySpan<Vector2> corners = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        var magnitude = MathF.Abs(sweep);
        foreach (var corner in corners)
        {
            var d = corner - centre;
            if (d.LengthSquared() < 1e-12f)
            {
                continue;
            }
            var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            var along = Wrap360(sweep >= 0f ? angle - start : start - angle);
            if (along > 1e-4f && along < magnitude - 1e-4f)
            {
                var at = count++;
                points[at] = corner;
                order[at] = along;
                for (var i = at; i > cornerStart && order[i - 1] > order[i]; i--)
                {
                    (points[i - 1], points[i]) = (points[i], points[i - 1]);
                    (order[i - 1], order[i]) = (order[i], order[i - 1]);
                }
            }
        }
        points[count++] = RayExit(centre, start + sweep);
        var first = vh.CurrentVertCount;
        vh.AddVert(Map(centre, rect), color, Map2(centre, uv));
        for (var i = 0; i < count; i++)
        {
            vh.AddVert(Map(points[i], rect), color, Map2(points[i], uv));
        }
        for (var i = 0; i < count - 1; i++)
        {
            // Keep every triangle wound the same way whichever way the sweep runs.
            if (sweep >= 0f)
            {
                vh.AddTriangle(first, first + 1 + i, first + 2 + i);
            }
            else
            {
                vh.AddTriangle(first, first + 2 + i, first + 1 + i);
            }
        }
    }

    /// <summary>Where a ray from a point of the unit square leaves the square.</summary>
    private static Vector2 RayExit(Vector2 from, float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        var dx = MathF.Cos(radians);
        var dy = MathF.Sin(radians);
        var t = float.MaxValue;
        if (dx > 1e-6f)
        {
            t = MathF.Min(t, (1f - from.X) / dx);
        }
        else if (dx < -1e-6f)
        {
            t = MathF.Min(t, -from.X / dx);
        }
        if (dy > 1e-6f)
        {
            t = MathF.Min(t, (1f - from.Y) / dy);
        }
        else if (dy < -1e-6f)
        {
            t = MathF.Min(t, -from.Y / dy);
        }
        var p = from + new Vector2(dx, dy) * t;
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }

    private static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    private static Vector3 Map(Vector2 unit, Rect rect) => new(Lerp(rect.XMin, rect.XMax, unit.X), Lerp(rect.YMin, rect.YMax, unit.Y), 0f);

    private static Vector2 Map2(Vector2 unit, Rect uv) => new(Lerp(uv.XMin, uv.XMax, unit.X), Lerp(uv.YMin, uv.YMax, unit.Y));

    private static float Lerp(float a, float b, float t) => t <= 0f ? a : t >= 1f ? b : a + (b - a) * t;
}

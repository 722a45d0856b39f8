using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Placement helpers on rect nodes used by layout (immediate).</summary>
public static class RectTransformExtensions
{
    /// <summary>
    /// Anchors the node to one edge of its parent and places it <paramref name="inset"/> units in from that edge with
    /// the given size along that axis; the other axis is untouched.
    /// </summary>
    public static void SetInsetAndSizeFromParentEdge(this RectTransform rect, RectEdge edge, float inset, float size)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var end = edge is RectEdge.Top or RectEdge.Right;
        var anchor = end ? 1f : 0f;
        rect.AnchorMin = With(rect.AnchorMin, axis, anchor);
        rect.AnchorMax = With(rect.AnchorMax, axis, anchor);
        rect.SizeDelta = With(rect.SizeDelta, axis, size);
        var pivot = Get(rect.Pivot, axis);
        var position = end ? -inset - size * (1f - pivot) : inset + size * pivot;
        rect.AnchoredPosition = With(rect.AnchoredPosition, axis, position);
    }

    /// <summary>The component of a vector on an axis (0 = x, 1 = y).</summary>
    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}

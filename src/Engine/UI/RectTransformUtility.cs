using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Conversions between screen points (pixels, origin bottom-left, y up), world points and the local space of rect
/// nodes. Canvases are screen-space overlays, so world space is screen space and no camera is involved. Going from
/// screen to local undoes each node's own transform in turn (no matrix inversion), so canvas units and screen pixels
/// convert exactly whenever the numbers allow. Immediate; main thread only.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>A world point on the screen: its x and y (world space is screen space for overlay canvases).</summary>
    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);

    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under a screen point, in the rect's local space (pivot at the origin).
    /// False when the rect's plane is seen edge-on.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, out var world) || !TryWorldToLocal(rect, world, out var local))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The world point of <paramref name="rect"/>'s plane under a screen point. False when the plane is seen edge-on.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var rotation = rect.Rotation;
        var origin = rect.Position;
        if (rotation.IsIdentity)
        {
            worldPoint = new Vector3(screenPoint, origin.Z);
            return true;
        }
        // The screen ray runs along +z; meet it with the rect's plane.
        var normal = Vector3.Transform(Vector3.UnitZ, rotation);
        if (MathF.Abs(normal.Z) < 1e-6f)
        {
            worldPoint = Vector3.Zero;
            return false;
        }
        var start = new Vector3(screenPoint, 0f);
        var distance = Vector3.Dot(origin - start, normal) / normal.Z;
        worldPoint = start + new Vector3(0f, 0f, distance);
        return true;
    }

    /// <summary>True when the screen point lies inside the rect (left and bottom edges included, right and top excluded).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>A world point in a node's local space, undoing the transforms from the root down.</summary>
    public static bool TryWorldToLocal(Transform node, Vector3 worldPoint, out Vector3 localPoint)
    {
        ArgumentNullException.ThrowIfNull(node);
        localPoint = worldPoint;
        if (node.Parent is not null && !TryWorldToLocal(node.Parent, worldPoint, out localPoint))
        {
            return false;
        }
        var scale = node.LocalScale;
        if (scale.X == 0f || scale.Y == 0f || scale.Z == 0f)
        {
            return false;
        }
        var p = localPoint - node.LocalPosition;
        var rotation = node.LocalRotation;
        if (!rotation.IsIdentity)
        {
            p = Vector3.Transform(p, Quaternion.Inverse(rotation));
        }
        localPoint = p / scale;
        return true;
    }

    /// <summary>The screen-space box around a rect's four world corners.</summary>
    public static Rect ScreenRectOf(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return BoundsOf(rect.Rect, rect.LocalToWorldMatrix);
    }

    /// <summary>The axis-aligned box around a local rectangle's corners after a transform.</summary>
    internal static Rect BoundsOf(Rect local, Matrix4x4 matrix)
    {
        var a = Vector3.Transform(new Vector3(local.XMin, local.YMin, 0f), matrix);
        var b = Vector3.Transform(new Vector3(local.XMin, local.YMax, 0f), matrix);
        var c = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), matrix);
        var d = Vector3.Transform(new Vector3(local.XMax, local.YMin, 0f), matrix);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(minX, minY, maxX, maxY);
    }
}

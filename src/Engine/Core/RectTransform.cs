using System.Numerics;

namespace Engine.Core;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent's rectangle),
/// a pivot, an anchored position (the pivot's offset from the anchor reference point) and a size delta (the
/// size beyond the anchors' span). The local position follows from these and the parent's rectangle.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _localZ;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The lower-left corner relative to the anchors: anchored position minus the pivot's share of the size delta.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner relative to the anchors.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The rectangle in this node's local space: the pivot sits at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height: the parent's size across the anchors plus the size delta.</summary>
    public Vector2 Size => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The local position follows the anchored position and the parent's rectangle; z is kept as set.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            var reference = AnchorReference();
            return new Vector3(reference + _anchoredPosition, _localZ);
        }
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            _localZ = value.Z;
        }
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) keeping the anchors and anchored position.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentSize;
        var span = (i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        _sizeDelta = i == 0 ? _sizeDelta with { X = size - span } : _sizeDelta with { Y = size - span };
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = GetLocalCorners();
        var matrix = LocalToWorldMatrix;
        for (var i = 0; i < corners.Length; i++)
        {
            corners[i] = Vector3.Transform(corners[i], matrix);
        }
        return corners;
    }

    /// <summary>The four corners in local space, in the same order as <see cref="GetWorldCorners"/>.</summary>
    public Vector3[] GetLocalCorners()
    {
        var r = Rect;
        return
        [
            new Vector3(r.XMin, r.YMin, 0f),
            new Vector3(r.XMin, r.YMax, 0f),
            new Vector3(r.XMax, r.YMax, 0f),
            new Vector3(r.XMax, r.YMin, 0f),
        ];
    }

    private Vector2 ParentSize => Parent is RectTransform parent ? parent.Size : Vector2.Zero;

    // The point between the anchors chosen by the pivot, in the parent's local space.
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform parent)
        {
            return Vector2.Zero;
        }
        var parentRect = parent.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(parentRect.XMin + parentRect.Width * anchor.X, parentRect.YMin + parentRect.Height * anchor.Y);
    }
}

using System.Numerics;
using Engine.Core;
using Engine.UI;

/// <summary>
/// Layout helpers for windows: fit a rect to its children keeping them on screen, measure a subtree's rects in
/// another node's space, fit a text to its content. The corner array and node list are shared scratch storage,
/// made once, so measuring allocates nothing; main thread only.
/// </summary>
public static class CustomUITools
{
    // Below this squared length a box counts as empty.
    private const float EmptySizeSquared = 9.99999944e-11f;

    private static readonly Vector3[] _Corners = new Vector3[4];
    private static readonly List<RectTransform> _childTransList = new();

    /// <summary>
    /// Resizes and moves <paramref name="trans"/> to enclose the rects of its active children (their active subtrees
    /// included), re-anchoring every child, active or not, so it stays where it was on screen; returns the new size.
    /// Every child is expected to be a rect node.
    /// </summary>
    public static Vector2 MakeRectFitChildren(RectTransform trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        var childCount = trans.ChildCount;
        if (childCount == 0)
        {
            trans.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 0f);
            trans.SetSizeWithCurrentAnchors(RectAxis.Vertical, 0f);
            return Vector2.Zero;
        }
        var box = default(Bounds);
        Span<Vector2> pivotPoints = childCount <= 64 ? stackalloc Vector2[childCount] : new Vector2[childCount];
        for (var i = 0; i < childCount; i++)
        {
            var child = (RectTransform)trans.GetChild(i);
            var childBox = CalculateRelativeRectTransformBounds(trans, child);
            var pivotPoint = ChildLocalToParentLocal(child, GetPivotXYOfRect(child.Pivot, child.Rect));
            pivotPoints[i] = new Vector2(pivotPoint.X, pivotPoint.Y);
            if (child.SceneObject.ActiveSelf)
            {
                box = box.Size.LengthSquared() < EmptySizeSquared ? childBox : box.Encapsulate(childBox);
            }
        }
        trans.AnchoredPosition += GetPivotXYOfBounds(trans.Pivot, box) - GetPivotXYOfRect(trans.Pivot, trans.Rect);
        trans.SetSizeWithCurrentAnchors(RectAxis.Horizontal, box.Size.X);
        trans.SetSizeWithCurrentAnchors(RectAxis.Vertical, box.Size.Y);
        for (var i = 0; i < childCount; i++)
        {
            var child = (RectTransform)trans.GetChild(i);
            var anchorMin = GetPivotXYOfBounds(child.AnchorMin, box);
            var anchorMax = GetPivotXYOfBounds(child.AnchorMax, box);
            var reference = GetPivotXYOfRect(child.Pivot, Rect.MinMax(anchorMin.X, anchorMin.Y, anchorMax.X, anchorMax.Y));
            child.AnchoredPosition = pivotPoints[i] - reference;
        }
        return new Vector2(box.Size.X, box.Size.Y);
    }

    /// <summary>The box, in <paramref name="root"/>'s local space, around the rect nodes of <paramref name="child"/>'s active subtree.</summary>
    public static Bounds CalculateRelativeRectTransformBounds(Transform root, Transform child)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(child);
        _childTransList.Clear();
        CustomGetRectTransformInChildren(child, _childTransList);
        if (_childTransList.Count == 0)
        {
            return default;
        }
        var toRoot = root.WorldToLocalMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var rect in _childTransList)
        {
            if (!rect.SceneObject.ActiveSelf)
            {
                continue;
            }
            FillWorldCorners(rect, _Corners);
            foreach (var corner in _Corners)
            {
                var p = Vector3.Transform(corner, toRoot);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        _childTransList.Clear();
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Appends the rect nodes of <paramref name="trans"/> and its descendants, depth first, skipping subtrees of objects not active in themselves.</summary>
    public static void CustomGetRectTransformInChildren(Transform trans, List<RectTransform> rectTransList)
    {
        ArgumentNullException.ThrowIfNull(trans);
        ArgumentNullException.ThrowIfNull(rectTransList);
        if (!trans.SceneObject.ActiveSelf)
        {
            return;
        }
        if (trans is RectTransform rect)
        {
            rectTransList.Add(rect);
        }
        for (var i = 0; i < trans.ChildCount; i++)
        {
            CustomGetRectTransformInChildren(trans.GetChild(i), rectTransList);
        }
    }

    public static Vector2 GetPivotXYOfBounds(Vector2 pivot, Bounds b) =>
        new(b.Min.X + pivot.X * (b.Max.X - b.Min.X), b.Min.Y + pivot.Y * (b.Max.Y - b.Min.Y));

    public static Vector2 GetPivotXYOfRect(Vector2 pivot, Rect rect) =>
        new(rect.XMin + pivot.X * (rect.XMax - rect.XMin), rect.YMin + pivot.Y * (rect.YMax - rect.YMin));

    /// <summary>A point of <paramref name="trans"/>'s local space in the local space of its parent.</summary>
    public static Vector3 ChildLocalToParentLocal(Transform trans, Vector3 pos)
    {
        ArgumentNullException.ThrowIfNull(trans);
        return Vector3.Transform(pos, trans.LocalMatrix);
    }

    public static Vector3 ChildLocalToParentLocal(Transform trans, Vector2 pos) =>
        ChildLocalToParentLocal(trans, new Vector3(pos, 0f));

    /// <summary>Sets <paramref name="go"/>'s layer, then that of every child of <paramref name="trans"/>'s subtree.</summary>
    public static void SetLayerRecursive(Transform trans, SceneObject go, int layer)
    {
        ArgumentNullException.ThrowIfNull(trans);
        ArgumentNullException.ThrowIfNull(go);
        go.Layer = layer;
        for (var i = 0; i < trans.ChildCount; i++)
        {
            var child = trans.GetChild(i);
            SetLayerRecursive(child, child.SceneObject, layer);
        }
    }

    /// <summary>Sets the text's rect height, keeping its anchors, to its preferred height; returns that height.</summary>
    public static float FixTextHeight(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var height = text.PreferredHeight;
        text.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
        return height;
    }

    /// <summary>Sets the text's rect width, keeping its anchors, to its preferred width; returns that width.</summary>
    public static float FixTextWidth(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var width = text.PreferredWidth;
        text.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        return width;
    }

    // The engine's corner query allocates; this fills the shared array in the same order.
    private static void FillWorldCorners(RectTransform rect, Vector3[] corners)
    {
        var r = rect.Rect;
        var toWorld = rect.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), toWorld);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), toWorld);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), toWorld);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), toWorld);
    }

    /// <summary>An axis-aligned box given by its centre and size.</summary>
    public readonly record struct Bounds(Vector3 Center, Vector3 Size)
    {
        public Vector3 Min => Center - Size * 0.5f;

        public Vector3 Max => Center + Size * 0.5f;

        public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

        /// <summary>The smallest box holding this one and <paramref name="other"/>.</summary>
        public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
    }
}

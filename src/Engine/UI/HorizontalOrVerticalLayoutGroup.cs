/*
 * Stacks children in a row or a column, one axis at a time. CalcAlongAxis adds up the children's
 * sizes and records the group's totals, and SetChildrenAlongAxis reads those totals back to share
 * out the rect's real size, so the first must run before the second on each axis. Both take
 * isVertical to tell the stacking axis from the cross axis, and both get child sizes from
 * GetChildSizes with the same settings, which keeps the totals and the placement in agreement.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Base of the row and column groups: spacing between children, whether the group sets the children's sizes
/// (from their min, preferred and flexible sizes) and whether children expand to share spare room.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;
    private bool _reverseArrangement;

    /// <summary>
    /// Applies between neighbours on the stacking axis only; the cross axis ignores it.
    /// </summary>
    public float Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    /// <summary>
    /// Gives each child a flexible width of at least 1. With ChildControlWidth off, the child's
    /// slot grows but the child keeps its width and is aligned inside it.
    /// </summary>
    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetProperty(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetProperty(ref _childForceExpandHeight, value);
    }

    /// <summary>The group sets the children's widths; otherwise it only places them and keeps their widths.</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => SetProperty(ref _childControlWidth, value);
    }

    /// <summary>
    /// When off, each child's SizeDelta height serves as both its min and its preferred height.
    /// </summary>
    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => SetProperty(ref _childControlHeight, value);
    }

    /// <summary>Places the children last to first.</summary>
    public bool ReverseArrangement
    {
        get => _reverseArrangement;
        set => SetProperty(ref _reverseArrangement, value);
    }

    /// <summary>Works out the group's sizes on an axis from its children's.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float totalMin = padding;
        float totalPreferred = padding;
        var totalFlexible = 0f;
        // True on the cross axis: for a column (isVertical) that is axis 0, for a row it is axis
        // 1.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        foreach (var child in children)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                // Across the stack the largest child decides: children of 50 and 80 with padding
                // 10 need 90.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                // Each child brings one spacing, and the extra one comes off after the loop: 50
                // and 80 with spacing 5 and padding 10 give 150 - 5 = 145.
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // A child may report a preferred size below its min; this keeps the range used for
        // interpolation when placing from turning negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Places (and with child control, sizes) the children on an axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = RectTransformExtensions.Get(RectTransform.Rect.Size, axis);
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        var count = children.Count;
        if (alongOtherAxis)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // A child with a flexible size fills the inner room, others stop at their
                // preferred size. With 180 inside the padding, min 50 and preferred 120, the
                // result is 180 or 120.
                var required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its size and is shifted inside its slot: slot 180, child 100
                    // and alignment 0.5 give 40.
                    var offset = (required - RectTransformExtensions.Get(child.SizeDelta, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offset);
                }
            }
            return;
        }
        var position = (float)(axis == 0 ? Padding.Left : Padding.Top);
        var flexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
            {
                // Nothing can absorb the surplus, so the whole run of children is aligned instead.
                // Padding is taken off because GetStartOffset wants the content size alone.
                position = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                // Room per unit of flexible size: a surplus of 60 over a total of 3 gives 20, so a
                // child with flexible 2 gains 40.
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }
        var minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            // How far the group is from its min to its preferred size: 150 between 100 and 200
            // gives 0.5, and a child with min 40 and preferred 80 gets 60. Below the min it stays
            // 0, so children keep their min sizes and run past the rect. The test above avoids
            // dividing by zero.
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        }
        for (var n = 0; n < count; n++)
        {
            // Reversing changes only which child takes each slot; positions still advance from the
            // left or top.
            var child = children[_reverseArrangement ? count - 1 - n : n];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, position, childSize);
            }
            else
            {
                var offset = (childSize - RectTransformExtensions.Get(child.SizeDelta, axis)) * alignment;
                SetChildAlongAxis(child, axis, position + offset);
            }
            // Advances by the slot, not by the child's own size, which can differ when the group
            // does not control it.
            position += childSize + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (controlSize)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // Equal min and preferred sizes with no flexible part keep an uncontrolled child's
            // slot from shrinking or growing, unless force expand adds a share below.
            min = RectTransformExtensions.Get(child.SizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }
        if (forceExpand)
        {
            // Raises only smaller values, so a child that asks for 3 keeps its larger share.
            flexible = MathF.Max(flexible, 1f);
        }
    }
}

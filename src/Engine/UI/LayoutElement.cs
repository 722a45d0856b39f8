/*
 * Holds the size overrides and ignore flag that layout reads from a scene object. Property setters
 * go through Set, which stores a changed value and asks LayoutRebuilder for a rebuild;
 * LayoutUtility then weighs the sizes against the object's other enabled elements by priority.
 * Attaching and destroying maintain the slot in the object's UiRegistry node, where LayoutGroup
 * looks for ignore-flag changes.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Overrides the sizes layout sees for its object (a value below 0 leaves that size to the other elements), or takes
/// the object out of its parent group's layout. Changes rebuild the layout in the next Layout phase.
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    /// <summary>
    /// At priority 1, a minimum of 50 beats a group's 80 at priority 0; left at -1 it is skipped
    /// and 80 stands.
    /// </summary>
    private float _minWidth = -1f;
    private float _minHeight = -1f;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _flexibleHeight = -1f;
    private int _layoutPriority = 1;

    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    /// <summary>Above the graphics' 0, so this element's values win where it has them.</summary>
    public int LayoutPriority
    {
        get => _layoutPriority;
        set => Set(ref _layoutPriority, value);
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnEnable() => MarkDirty();

    /// <summary>
    /// Layout skips disabled elements, so the sizes and ignore flag stop counting and the parent
    /// group must be laid out again.
    /// </summary>
    protected override void OnDisable() => MarkDirty();

    internal override void OnAttached()
    {
        var node = UiRegistry.Get(SceneObject);
        // The first element attached keeps the slot; a later one on the same object does not
        // replace it.
        node.LayoutElement ??= this;
        base.OnAttached();
    }

    internal override void RunDestroy()
    {
        base.RunDestroy();
        var node = UiRegistry.Find(SceneObject);
        if (node is not null && ReferenceEquals(node.LayoutElement, this))
        {
            node.LayoutElement = null;
            UiRegistry.Release(SceneObject, node);
        }
    }

    private void Set<T>(ref T field, T value)
    {
        // The default comparer treats NaN as equal to NaN, so setting it again queues no rebuild.
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (!IsDestroyed && SceneObject.RectTransform is { } rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }
}

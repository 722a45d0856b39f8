using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Base of the groups that place their children: padding, child alignment, the list of children taking part (active
/// rect children not ignoring layout) and the sizes the group reports as a layout element. The group is rebuilt in
/// the Layout phase after its own properties change, after a child is added, removed, switched on or off or resized,
/// or after its own rect changes size (checked every Layout phase).
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private readonly List<RectTransform> _rectChildren = new();
    private readonly List<ChildState> _seen = new();
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;
    private Vector2 _seenSize = new(float.NaN);

    public RectOffset Padding
    {
        get => _padding;
        set => SetProperty(ref _padding, value);
    }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    public RectTransform RectTransform => SceneObject.RectTransform!;

    public float MinWidth => _totalMin.X;

    public float PreferredWidth => _totalPreferred.X;

    public float FlexibleWidth => _totalFlexible.X;

    public float MinHeight => _totalMin.Y;

    public float PreferredHeight => _totalPreferred.Y;

    public float FlexibleHeight => _totalFlexible.Y;

    public int LayoutPriority => 0;

    /// <summary>The children taking part, as of the last horizontal input calculation.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => _rectChildren;

    /// <summary>Collects the children taking part; subclasses call this first.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        foreach (var child in Transform.ChildList)
        {
            if (child is RectTransform rect && child.SceneObject.ActiveInHierarchy && !IgnoresLayout(child.SceneObject))
            {
                _rectChildren.Add(rect);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Asks for a rebuild of the layout this group belongs to in the next Layout phase.</summary>
    protected void SetDirty()
    {
        if (!IsDestroyed && SceneObject.RectTransform is { } rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetDirty();
    }

    protected float GetTotalMinSize(int axis) => RectTransformExtensions.Get(_totalMin, axis);

    protected float GetTotalPreferredSize(int axis) => RectTransformExtensions.Get(_totalPreferred, axis);

    protected float GetTotalFlexibleSize(int axis) => RectTransformExtensions.Get(_totalFlexible, axis);

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin = RectTransformExtensions.With(_totalMin, axis, totalMin);
        _totalPreferred = RectTransformExtensions.With(_totalPreferred, axis, totalPreferred);
        _totalFlexible = RectTransformExtensions.With(_totalFlexible, axis, totalFlexible);
    }

    /// <summary>Where content of the given size (padding excluded) starts on an axis, from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var padding = axis == 0 ? _padding.Horizontal : _padding.Vertical;
        var available = RectTransformExtensions.Get(RectTransform.Rect.Size, axis);
        var surplus = available - (requiredSpaceWithoutPadding + padding);
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0, 0.5 or 1: the alignment's share along an axis (x from the left, y from the top).</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        var alignment = (int)_childAlignment;
        return axis == 0 ? alignment % 3 * 0.5f : alignment / 3 * 0.5f;
    }

    /// <summary>Places a child <paramref name="position"/> units from the left (x) or top (y) edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float position)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, RectTransformExtensions.Get(rect.SizeDelta, axis));
    }

    /// <summary>Places and sizes a child along an axis.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float position, float size)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, size);
    }

    protected override void OnEnable()
    {
        LayoutRebuilder.Register(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        LayoutRebuilder.Unregister(this);
        SetDirty();
    }

    internal static bool IgnoresLayout(SceneObject obj)
    {
        foreach (var ignorer in obj.ComponentsOf<ILayoutIgnorer>())
        {
            if ((ignorer is not Behaviour behaviour || behaviour.IsActiveAndEnabled) && ignorer.IgnoreLayout)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the children or the group's size differ from what the last rebuild left.</summary>
    internal bool HasChangedSinceRecorded()
    {
        if (RectTransform.Rect.Size != _seenSize)
        {
            return true;
        }
        var children = Transform.ChildList;
        if (children.Count != _seen.Count)
        {
            return true;
        }
        for (var i = 0; i < children.Count; i++)
        {
            if (_seen[i] != StateOf(children[i]))
            {
                return true;
            }
        }
        return false;
    }

    internal void RecordState()
    {
        _seenSize = RectTransform.Rect.Size;
        _seen.Clear();
        foreach (var child in Transform.ChildList)
        {
            _seen.Add(StateOf(child));
        }
    }

    private static ChildState StateOf(Transform child)
    {
        var obj = child.SceneObject;
        var element = UiRegistry.Find(obj)?.LayoutElement;
        var ignored = element is not null && element.IsActiveAndEnabled && element.IgnoreLayout;
        var size = child is RectTransform rect ? rect.SizeDelta : Vector2.Zero;
        return new ChildState(child.InstanceId, obj.ActiveSelf, ignored, size);
    }

    private readonly record struct ChildState(int Id, bool Active, bool Ignored, Vector2 SizeDelta);
}

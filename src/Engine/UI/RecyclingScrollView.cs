using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The part a recycling list and a recycling grid share: a <see cref="UI.ScrollRect"/> on the same object whose content
/// holds only the items that overlap the viewport, each asked for by index from an item provider when it comes into
/// view and parked in a pool by template name when it leaves. Items are made with <see cref="NewListViewItem"/> from
/// <see cref="ItemTemplates"/>. The shown items follow the content at once on every move (drag, wheel, glide, code) and
/// again in LateUpdate when the viewport changed size. A provider that throws, or returns an item this view did not
/// make for that call, is logged once as an error naming the index and the index stays empty; a provider that returns
/// none ends the items at that index, quietly. Main thread.
/// </summary>
public abstract partial class RecyclingScrollView : Behaviour
{
    private readonly Dictionary<string, Stack<ScrollViewItem>> _pool = new(StringComparer.Ordinal);
    private readonly List<ScrollViewItem> _shown = new();
    private readonly List<ScrollViewItem> _keep = new();
    private readonly List<ScrollViewItem> _handedOut = new();
    private readonly HashSet<int> _failed = new();
    private ScrollRect? _scrollRect;
    private int _endAt = int.MaxValue;
    private bool _initialised;
    private bool _updating;
    private bool _dirty;
    private Vector2 _lastViewSize;

    /// <summary>The templates items are made from; the first one is the usual one.</summary>
    public List<ItemTemplate> ItemTemplates { get; } = new();

    /// <summary>The scroll area on the same object (added when missing).</summary>
    public ScrollRect ScrollRect => _scrollRect.IsAlive() ? _scrollRect! : (_scrollRect = SceneObject.GetComponent<ScrollRect>() ?? SceneObject.AddComponent<ScrollRect>());

    public RectTransform? Content => ScrollRect.Content;

    /// <summary>The number of items; indexes run from 0 below it.</summary>
    public int ItemTotalCount { get; private set; }

    public bool IsInitialised => _initialised;

    /// <summary>The items shown now, in index order.</summary>
    public IReadOnlyList<ScrollViewItem> ShownItems => _shown;

    /// <summary>The items parked in the pool, over every template.</summary>
    public int PooledItemCount
    {
        get
        {
            var n = 0;
            foreach (var stack in _pool.Values)
            {
                n += stack.Count;
            }
            return n;
        }
    }

    /// <summary>The item shown for an item index; none when that index is not shown.</summary>
    public ScrollViewItem? GetShownItemByItemIndex(int index)
    {
        if (_shown.Count == 0)
        {
            return null;
        }
        var at = index - _shown[0].ItemIndex;
        if (at >= 0 && at < _shown.Count && _shown[at].ItemIndex == index)
        {
            return _shown[at];
        }
        foreach (var item in _shown)
        {
            if (item.ItemIndex == index)
            {
                return item;
            }
        }
        return null;
    }

    /// <summary>
    /// An item from the named template, for the item provider to fill and return: a parked one when the pool has one,
    /// otherwise a new one under the content. It is active when handed out. Throws for an unknown template name.
    /// </summary>
    public ScrollViewItem NewListViewItem(string templateName)
    {
        ArgumentNullException.ThrowIfNull(templateName);
        EngineThread.AssertMain("RecyclingScrollView.NewListViewItem");
        var content = Content ?? throw new InvalidOperationException($"{Name}: the scroll area has no content to put items in");
        ScrollViewItem? item = null;
        if (_pool.TryGetValue(templateName, out var parked))
        {
            while (parked.Count > 0 && item is null)
            {
                var candidate = parked.Pop();
                item = candidate.IsAlive() ? candidate : null;
            }
        }
        if (item is null)
        {
            var template = FindTemplate(templateName)
                ?? throw new ArgumentException($"{Name}: no item template named \"{templateName}\"", nameof(templateName));
            var made = template.Create(content);
            if (!ReferenceEquals(made.Transform.Parent, content))
            {
                made.Transform.SetParent(content, worldPositionStays: false);
            }
            item = made.GetComponent<ScrollViewItem>() ?? made.AddComponent<ScrollViewItem>();
            item.ParentView = this;
            item.TemplateName = templateName;
        }
        item.SceneObject.SetActive(true);
        _handedOut.Add(item);
        return item;
    }

    /// <summary>Asks the provider again for every shown item (each is parked and handed out anew). Immediate.</summary>
    public void RefreshAllShownItem()
    {
        EngineThread.AssertMain("RecyclingScrollView.RefreshAllShownItem");
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            Park(_shown[i]);
        }
        _shown.Clear();
        ForgetFailures();
        UpdateShownItems();
    }

    /// <summary>
    /// Sets the item count (below zero counts as zero). With <paramref name="resetPos"/> the content goes back to the start
    /// and stops; otherwise it stays where it is (and springs back inside when the list got shorter). Shown items whose
    /// index still exists stay as they are; the others are parked, and new indexes in view are asked for. Immediate.
    /// </summary>
    public void SetListItemCount(int count, bool resetPos = true)
    {
        EngineThread.AssertMain("RecyclingScrollView.SetListItemCount");
        ItemTotalCount = Math.Max(0, count);
        ForgetFailures();
        OnCountChanged();
        if (resetPos)
        {
            ScrollRect.StopMovement();
            SetScrollPosition(0f);
        }
        UpdateShownItems();
    }

    /// <summary>Starts the view with a count and the provider kept by the subclass; a second call starts it afresh.</summary>
    protected void Initialise(int count)
    {
        EngineThread.AssertMain("RecyclingScrollView.Init");
        if (Content is null)
        {
            throw new InvalidOperationException($"{Name}: the scroll area needs a content node before the view starts");
        }
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            Park(_shown[i]);
        }
        _shown.Clear();
        _initialised = true;
        PrepareContent(Content);
        SetListItemCount(count, resetPos: true);
    }

    /// <summary>Whether the view scrolls along x.</summary>
    protected abstract bool IsHorizontal { get; }

    /// <summary>Sets the content's anchors and pivot the way the view places items.</summary>
    protected abstract void PrepareContent(RectTransform content);

    /// <summary>The count changed: resize the content.</summary>
    protected abstract void OnCountChanged();

    /// <summary>The first and last index overlapping the viewport at a scroll position; last below first for none.</summary>
    protected abstract (int First, int Last) VisibleRange(float scroll, float viewLength);

    /// <summary>Calls the provider for an index (whose item the subclass may measure afterwards).</summary>
    protected abstract ScrollViewItem? CallProvider(int index);

    /// <summary>Places an item of an index in the content; true when its size changed the layout (the range is taken again).</summary>
    protected abstract bool Place(ScrollViewItem item, int index);

    /// <summary>How far the content has moved from its start along the scroll axis (canvas units, growing towards the end).</summary>
    protected float ScrollPosition
    {
        get
        {
            var at = Content?.AnchoredPosition ?? Vector2.Zero;
            return IsHorizontal ? -at.X : at.Y;
        }
    }

    /// <summary>Moves the content so that it has scrolled <paramref name="scroll"/> from its start.</summary>
    protected void SetScrollPosition(float scroll)
    {
        if (Content is not { } content)
        {
            return;
        }
        var at = content.AnchoredPosition;
        content.AnchoredPosition = IsHorizontal ? new Vector2(-scroll, at.Y) : new Vector2(at.X, scroll);
    }

    /// <summary>The viewport's length along the scroll axis.</summary>
    protected float ViewLength
    {
        get
        {
            var size = ScrollRect.ViewRect.Rect.Size;
            return IsHorizontal ? size.X : size.Y;
        }
    }

    /// <summary>An index outside 0..count-1 clamped, with a warning naming the call; -1 when there are no items.</summary>
    protected int ClampIndex(int index, string call)
    {
        if (index >= 0 && index < ItemTotalCount)
        {
            return index;
        }
        var clamped = Math.Clamp(index, 0, Math.Max(0, ItemTotalCount - 1));
        EngineConsole.LogWarning($"[ScrollView] {Name}: {call}({index}) is outside 0..{ItemTotalCount - 1}; moved to {clamped}");
        return ItemTotalCount == 0 ? -1 : clamped;
    }

    protected override void Awake()
    {
        ScrollRect.OnValueChanged.AddListener(OnContentMoved);
    }

    protected override void OnDestroy()
    {
        if (_scrollRect.IsAlive())
        {
            _scrollRect!.OnValueChanged.RemoveListener(OnContentMoved);
        }
    }

    protected override void LateUpdate()
    {
        var size = ScrollRect.ViewRect.Rect.Size;
        if (_dirty || size != _lastViewSize)
        {
            UpdateShownItems();
        }
    }

    private void OnContentMoved(Vector2 position) => UpdateShownItems();

    private ItemTemplate? FindTemplate(string name)
    {
        foreach (var template in ItemTemplates)
        {
            if (string.Equals(template.Name, name, StringComparison.Ordinal))
            {
                return template;
            }
        }
        return null;
    }

    private void ForgetFailures()
    {
        _failed.Clear();
        _endAt = int.MaxValue;
    }
}

using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A recycling list: items one after another along the scroll area's axis (top to bottom, or left to right when the
/// scroll area is horizontal), each as long as it is made (an item's size is read after the provider fills it; unseen
/// items count as <see cref="DefaultItemSize"/>, which the first item made sets). The content is anchored at the
/// viewport's leading edge with its pivot there, and items are anchored at the content's pivot. See
/// <see cref="RecyclingScrollView"/> for when items are asked for and parked.
/// </summary>
public sealed class RecyclingListView : RecyclingScrollView
{
    private Func<RecyclingListView, int, ScrollViewItem?>? _provider;
    private float[] _sizes = Array.Empty<float>();
    private float[] _starts = Array.Empty<float>();
    private bool _startsDirty = true;
    private bool _measured;

    /// <summary>Canvas units between two items.</summary>
    public float ItemSpacing { get; set; }

    /// <summary>Space before the first item and after the last (left/right or top/bottom as the axis goes).</summary>
    public RectOffset Padding { get; set; }

    /// <summary>The length counted for an item not yet made; the first item made sets it.</summary>
    public float DefaultItemSize { get; set; } = 100f;

    /// <summary>The content's length along the axis: padding, items and spacing.</summary>
    public float ContentLength { get; private set; }

    protected override bool IsHorizontal => ScrollRect.Horizontal && !ScrollRect.Vertical;

    /// <summary>
    /// Starts the list with an item count and the item provider, which gets the view and an index and returns the item
    /// for it (made with <see cref="RecyclingScrollView.NewListViewItem"/>), or none. Fills the viewport at once.
    /// </summary>
    public void InitListView(int itemTotalCount, Func<RecyclingListView, int, ScrollViewItem?> onGetItemByIndex)
    {
        _provider = onGetItemByIndex ?? throw new ArgumentNullException(nameof(onGetItemByIndex));
        Initialise(itemTotalCount);
    }

    /// <summary>
    /// Moves the content so that the item of <paramref name="itemIndex"/> starts <paramref name="offset"/> canvas units
    /// past the viewport's leading edge, kept inside the scrollable range; stops any glide. An index out of range is
    /// clamped with a warning. Immediate.
    /// </summary>
    public void MovePanelToItemIndex(int itemIndex, float offset)
    {
        var index = ClampIndex(itemIndex, nameof(MovePanelToItemIndex));
        ScrollRect.StopMovement();
        // Twice: the first pass may make and measure items, which moves the starts.
        for (var pass = 0; pass < 2; pass++)
        {
            var target = index < 0 ? 0f : StartOf(index) - offset;
            SetScrollPosition(Math.Clamp(target, 0f, MathF.Max(0f, ContentLength - ViewLength)));
            UpdateShownItems();
        }
    }

    protected override void PrepareContent(RectTransform content)
    {
        if (IsHorizontal)
        {
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 0.5f);
        }
        else
        {
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = Vector2.One;
            content.Pivot = new Vector2(0.5f, 1f);
        }
    }

    protected override void OnCountChanged()
    {
        var n = ItemTotalCount;
        if (_sizes.Length != n)
        {
            var sizes = new float[n];
            Array.Copy(_sizes, sizes, Math.Min(n, _sizes.Length));
            for (var i = _sizes.Length; i < n; i++)
            {
                sizes[i] = float.NaN;
            }
            _sizes = sizes;
            _starts = new float[n];
        }
        _startsDirty = true;
        Resize();
    }

    protected override (int First, int Last) VisibleRange(float scroll, float viewLength)
    {
        Resize();
        var n = ItemTotalCount;
        // The first item whose end passes the leading edge, then on while items start before the trailing edge.
        int lo = 0, hi = n - 1, first = n;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (_starts[mid] + SizeOf(mid) > scroll)
            {
                first = mid;
                hi = mid - 1;
            }
            else
            {
                lo = mid + 1;
            }
        }
        var end = scroll + viewLength;
        var last = first - 1;
        while (last + 1 < n && _starts[last + 1] < end)
        {
            last++;
        }
        return (first, last);
    }

    protected override ScrollViewItem? CallProvider(int index) => _provider?.Invoke(this, index);

    protected override bool Place(ScrollViewItem item, int index)
    {
        var rect = item.RectTransform;
        var size = IsHorizontal ? rect.Rect.Width : rect.Rect.Height;
        var changed = false;
        if (!_measured)
        {
            _measured = true;
            if (size != DefaultItemSize)
            {
                DefaultItemSize = size;
                changed = true;
            }
        }
        if (_sizes[index] != size)
        {
            changed |= !(float.IsNaN(_sizes[index]) && size == DefaultItemSize);
            _sizes[index] = size;
            _startsDirty = true;
        }
        if (changed)
        {
            _startsDirty = true;
        }
        Resize();
        var content = Content!;
        rect.AnchorMin = content.Pivot;
        rect.AnchorMax = content.Pivot;
        rect.Pivot = content.Pivot;
        rect.AnchoredPosition = IsHorizontal ? new Vector2(_starts[index], 0f) : new Vector2(0f, -_starts[index]);
        return changed;
    }

    private float SizeOf(int index) => float.IsNaN(_sizes[index]) ? DefaultItemSize : _sizes[index];

    private float StartOf(int index)
    {
        Resize();
        return _starts[index];
    }

    // Recomputes the starts and the content's length when a size or the count changed: O(count), rare.
    private void Resize()
    {
        if (!_startsDirty)
        {
            return;
        }
        _startsDirty = false;
        var lead = IsHorizontal ? Padding.Left : Padding.Top;
        var trail = IsHorizontal ? Padding.Right : Padding.Bottom;
        var at = (float)lead;
        for (var i = 0; i < _sizes.Length; i++)
        {
            _starts[i] = at;
            at += SizeOf(i) + (i + 1 < _sizes.Length ? ItemSpacing : 0f);
        }
        ContentLength = at + trail;
        if (Content is { } content)
        {
            var delta = content.SizeDelta;
            content.SizeDelta = IsHorizontal ? new Vector2(ContentLength, delta.Y) : new Vector2(delta.X, ContentLength);
        }
    }
}

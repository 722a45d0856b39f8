using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A recycling grid of equal cells: a fixed number of columns with rows growing downwards (scrolling vertically), or a
/// fixed number of rows with columns growing to the right (scrolling horizontally); index i sits at row i / columns,
/// column i % columns, or at column i / rows, row i % rows. Cells are <see cref="ItemSize"/> (the first item made sets
/// it when it is zero) with <see cref="ItemSpacing"/> between them and <see cref="Padding"/> around. The content is
/// anchored at the viewport's leading edge with its pivot there (centred across), and items are anchored at the
/// content's pivot. See <see cref="RecyclingScrollView"/> for when items are asked for and parked.
/// </summary>
public sealed class RecyclingGridView : RecyclingScrollView
{
    private Func<RecyclingGridView, int, int, int, ScrollViewItem?>? _provider;
    private GridFixedType _fixedType;
    private int _fixedCount = 1;

    public GridFixedType GridFixedType
    {
        get => _fixedType;
        set
        {
            _fixedType = value;
            Relayout();
        }
    }

    /// <summary>The number of columns (column count fixed) or rows (row count fixed); at least 1.</summary>
    public int FixedRowOrColumnCount
    {
        get => _fixedCount;
        set
        {
            _fixedCount = Math.Max(1, value);
            Relayout();
        }
    }

    /// <summary>The size of every cell; zero takes the size of the first item made.</summary>
    public Vector2 ItemSize { get; set; }

    public Vector2 ItemSpacing { get; set; }

    public RectOffset Padding { get; set; }

    /// <summary>The current number of columns: the fixed count, or as many as the items need.</summary>
    public int ColumnCount => _fixedType == GridFixedType.ColumnCountFixed ? _fixedCount : Lines;

    /// <summary>The current number of rows: the fixed count, or as many as the items need.</summary>
    public int RowCount => _fixedType == GridFixedType.RowCountFixed ? _fixedCount : Lines;

    protected override bool IsHorizontal => _fixedType == GridFixedType.RowCountFixed;

    // Rows (column count fixed) or columns (row count fixed) that the items fill.
    private int Lines => (ItemTotalCount + _fixedCount - 1) / _fixedCount;

    private Vector2 Cell => ItemSize == Vector2.Zero ? new Vector2(100f, 100f) : ItemSize;

    /// <summary>
    /// Starts the grid with an item count and the item provider, which gets the view, an index and its row and column and
    /// returns the item for it (made with <see cref="RecyclingScrollView.NewListViewItem"/>), or none. Sets the scroll
    /// area's axes to the grid's. Fills the viewport at once.
    /// </summary>
    public void InitGridView(int itemTotalCount, Func<RecyclingGridView, int, int, int, ScrollViewItem?> onGetItemByRowColumn)
    {
        _provider = onGetItemByRowColumn ?? throw new ArgumentNullException(nameof(onGetItemByRowColumn));
        Initialise(itemTotalCount);
    }

    /// <summary>
    /// Moves the content so that the line of the item of <paramref name="itemIndex"/> starts at the viewport's leading
    /// edge plus the offset along the scroll axis (<paramref name="offsetX"/> for a horizontal grid, <paramref name="offsetY"/>
    /// otherwise), kept inside the scrollable range; stops any glide. An index out of range is clamped with a warning.
    /// </summary>
    public void MovePanelToItemByIndex(int itemIndex, float offsetX, float offsetY)
    {
        var index = ClampIndex(itemIndex, nameof(MovePanelToItemByIndex));
        ScrollRect.StopMovement();
        var (lead, step, length) = Axis();
        var target = index < 0 ? 0f : lead + index / _fixedCount * step - (IsHorizontal ? offsetX : offsetY);
        SetScrollPosition(Math.Clamp(target, 0f, MathF.Max(0f, length - ViewLength)));
        UpdateShownItems();
    }

    protected override void PrepareContent(RectTransform content)
    {
        ScrollRect.Horizontal = IsHorizontal;
        ScrollRect.Vertical = !IsHorizontal;
        var pivot = IsHorizontal ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f);
        content.AnchorMin = pivot;
        content.AnchorMax = pivot;
        content.Pivot = pivot;
        Resize();
    }

    protected override void OnCountChanged() => Resize();

    protected override (int First, int Last) VisibleRange(float scroll, float viewLength)
    {
        var (lead, step, _) = Axis();
        var cell = IsHorizontal ? Cell.X : Cell.Y;
        // Line r spans lead + r * step .. + cell.
        var firstLine = (int)MathF.Floor((scroll - lead - cell) / step) + 1;
        var lastLine = (int)MathF.Ceiling((scroll + viewLength - lead) / step) - 1;
        firstLine = Math.Max(0, firstLine);
        if (lastLine < firstLine)
        {
            return (0, -1);
        }
        var last = (long)(lastLine + 1) * _fixedCount - 1;
        return (firstLine * _fixedCount, (int)Math.Min(last, ItemTotalCount - 1));
    }

    protected override ScrollViewItem? CallProvider(int index)
    {
        var (row, column) = CellOf(index);
        return _provider?.Invoke(this, index, row, column);
    }

    protected override bool Place(ScrollViewItem item, int index)
    {
        var rect = item.RectTransform;
        var changed = false;
        if (ItemSize == Vector2.Zero)
        {
            ItemSize = rect.Rect.Size;
            changed = ItemSize != new Vector2(100f, 100f);
            Resize();
        }
        var (row, column) = CellOf(index);
        item.Row = row;
        item.Column = column;
        var content = Content!;
        var size = content.SizeDelta;
        var cell = Cell;
        // From the content's top-left corner, x right and y down; then to the pivot's frame.
        var x = Padding.Left + column * (cell.X + ItemSpacing.X);
        var y = Padding.Top + row * (cell.Y + ItemSpacing.Y);
        var pivot = content.Pivot;
        rect.AnchorMin = pivot;
        rect.AnchorMax = pivot;
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(x - pivot.X * size.X, (1f - pivot.Y) * size.Y - y);
        return changed;
    }

    private (int Row, int Column) CellOf(int index) => _fixedType == GridFixedType.ColumnCountFixed
        ? (index / _fixedCount, index % _fixedCount)
        : (index % _fixedCount, index / _fixedCount);

    // The leading padding, the step from line to line and the content's length along the scroll axis.
    private (float Lead, float Step, float Length) Axis()
    {
        var cell = Cell;
        return IsHorizontal
            ? (Padding.Left, cell.X + ItemSpacing.X, Length(Padding.Left, Padding.Right, ColumnCount, cell.X, ItemSpacing.X))
            : (Padding.Top, cell.Y + ItemSpacing.Y, Length(Padding.Top, Padding.Bottom, RowCount, cell.Y, ItemSpacing.Y));
    }

    private static float Length(int lead, int trail, int lines, float cell, float spacing) =>
        lead + trail + lines * cell + Math.Max(0, lines - 1) * spacing;

    private void Resize()
    {
        if (Content is not { } content)
        {
            return;
        }
        var cell = Cell;
        content.SizeDelta = new Vector2(
            Length(Padding.Left, Padding.Right, ColumnCount, cell.X, ItemSpacing.X),
            Length(Padding.Top, Padding.Bottom, RowCount, cell.Y, ItemSpacing.Y));
    }

    private void Relayout()
    {
        if (IsInitialised && Content is { } content)
        {
            PrepareContent(content);
            RefreshAllShownItem();
        }
    }
}

/*
 * Forwards ScrollViewWrapper's calls to a RecyclingGridView, holding no count or position of its
 * own.
 */
using Engine.UI;

/// <summary>The wrapper's adapter over a recycling grid view. Main thread.</summary>
public class GridViewWrapper : IScrollViewWrapper
{
    internal readonly RecyclingGridView _gridView;

    public GridViewWrapper(RecyclingGridView gridView)
    {
        _gridView = gridView ?? throw new ArgumentNullException(nameof(gridView));
    }

    public void SetScrollViewCount(int count, bool resetPos, bool refresh)
    {
        _gridView.SetListItemCount(count, resetPos);
        // The count is already set here, so the refill works on the new number of items.
        if (refresh)
        {
            _gridView.RefreshAllShownItem();
        }
    }

    public void ScrollToIndex(int index) => _gridView.MovePanelToItemByIndex(index, 0f, 0f);
}

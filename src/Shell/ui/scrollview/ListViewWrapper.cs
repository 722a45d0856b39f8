/*
 * Forwards ScrollViewWrapper's calls to a RecyclingListView, holding no count or position of its
 * own.
 */
using Engine.UI;

/// <summary>The wrapper's adapter over a recycling list view. Main thread.</summary>
public class ListViewWrapper : IScrollViewWrapper
{
    internal readonly RecyclingListView _listView;

    public ListViewWrapper(RecyclingListView listView)
    {
        _listView = listView ?? throw new ArgumentNullException(nameof(listView));
    }

    public void SetScrollViewCount(int count, bool resetPos, bool refresh)
    {
        _listView.SetListItemCount(count, resetPos);
        // Runs after the count is set, so the refill works on the new number of items.
        if (refresh)
        {
            _listView.RefreshAllShownItem();
        }
    }

    public void ScrollToIndex(int index) => _listView.MovePanelToItemIndex(index, 0f);
}

/// <summary>What <see cref="ScrollViewWrapper"/> asks of the view underneath, whichever kind it is.</summary>
public interface IScrollViewWrapper
{
    /// <summary>Sets the item count, from the start when <paramref name="resetPos"/>, then refills the shown items when <paramref name="refresh"/>.</summary>
    void SetScrollViewCount(int count, bool resetPos, bool refresh);

    /// <summary>Moves the view to the item of an index (clamped to the items there are, with a warning).</summary>
    void ScrollToIndex(int index);
}

using System.Globalization;
using Engine.Core;
using Engine.Lua;
using Engine.UI;

/// <summary>
/// The scripts' one door to a recycling list or grid: they give the item count and one fill callback; the wrapper makes
/// each item from the view's first item template, names it by its index, hands it to <see cref="onItemShow"/> and, for
/// lists when asked, fits the item to its children. At wake it sets up the view of <see cref="scrollViewWrapperType"/>
/// (added when missing, started with 20 items of which it serves none until the first <see cref="SetScrollViewCount"/>)
/// and links the <see cref="SVTweenObj"/> of its object; without one it warns and plays no enter animation. The views
/// call the provider from the frame loop. Main thread.
/// </summary>
[ScriptVisible]
public class ScrollViewWrapper : Behaviour
{
    private const int InitialItemCount = 20;

    /// <summary>Which view the wrapper drives; saved with the component and read once, at wake.</summary>
    public ScrollViewWrapperType scrollViewWrapperType;

    /// <summary>The fill callback: the item index and the item's rect node.</summary>
    public Action<int, RectTransform>? onItemShow;

    /// <summary>Called without arguments when an enter animation ends; read at that moment.</summary>
    public Action? tweenFinishCallback;

    internal SVTweenObj? _tweenObj;
    internal int _count;
    internal IScrollViewWrapper? _scrollViewWrapper;
    internal bool _dynamicSize;

    /// <summary>Whether an enter animation is moving items now.</summary>
    public bool IsTweening => _tweenObj.IsAlive() && _tweenObj!.IsTweening;

    /// <summary>Stores whether list items are fitted to their children after filling, and the fill callback.</summary>
    public void Init(bool dynamicSize, Action<int, RectTransform> onItemShowCallback)
    {
        _dynamicSize = dynamicSize;
        onItemShow = onItemShowCallback;
    }

    /// <summary>
    /// Stops a running enter animation, sets the count (below zero counts as zero) on the view, from the start when
    /// <paramref name="resetPos"/>, refills the shown items when <paramref name="refresh"/> and starts the enter animation
    /// when <paramref name="tween"/>. Immediate; the animation plays over the next frames.
    /// </summary>
    public void SetScrollViewCount(int count, bool resetPos, bool refresh, bool tween)
    {
        if (IsTweening)
        {
            _tweenObj!.StopTween();
        }
        _count = Math.Max(0, count);
        Adapter().SetScrollViewCount(_count, resetPos, refresh);
        if (tween && _tweenObj.IsAlive())
        {
            _tweenObj!.StartTween();
        }
    }

    /// <summary>Moves the view to the item of an index; out of range clamps with a warning.</summary>
    public void ScrollToIndex(int index) => Adapter().ScrollToIndex(index);

    protected override void Awake()
    {
        switch (scrollViewWrapperType)
        {
            case ScrollViewWrapperType.List:
                var list = SceneObject.AddMissingComponent<RecyclingListView>();
                _scrollViewWrapper = new ListViewWrapper(list);
                list.InitListView(InitialItemCount, (view, index) => ProvideItem(view, index, fit: _dynamicSize));
                break;
            case ScrollViewWrapperType.Grid:
                var grid = SceneObject.AddMissingComponent<RecyclingGridView>();
                _scrollViewWrapper = new GridViewWrapper(grid);
                grid.InitGridView(InitialItemCount, (view, index, row, column) => ProvideItem(view, index, fit: false));
                break;
        }
        _tweenObj = SceneObject.GetComponent<SVTweenObj>();
        if (!_tweenObj.IsAlive())
        {
            _tweenObj = null;
            EngineConsole.LogWarning($"[ScrollViewWrapper] {Name}: no SVTweenObj on the object; items will appear without the enter animation");
            return;
        }
        _tweenObj.scrollViewWrapperType = scrollViewWrapperType;
        _tweenObj.tweenFinishCallback = () => tweenFinishCallback?.Invoke();
    }

    private ScrollViewItem? ProvideItem(RecyclingScrollView view, int index, bool fit)
    {
        if (index < 0 || index >= _count)
        {
            return null;
        }
        var item = view.NewListViewItem(view.ItemTemplates[0].Name);
        item.SceneObject.Name = index.ToString(CultureInfo.InvariantCulture);
        onItemShow?.Invoke(index, item.RectTransform);
        if (fit)
        {
            CustomUITools.MakeRectFitChildren(item.RectTransform);
        }
        return item;
    }

    private IScrollViewWrapper Adapter() => _scrollViewWrapper
        ?? throw new InvalidOperationException($"{Name}: no scroll view for the type {scrollViewWrapperType}");
}

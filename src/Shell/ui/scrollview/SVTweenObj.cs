using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The staggered slide-and-fade-in of a recycling view's shown items after a count change. <see cref="StartTween"/>
/// hides every item below the object, and in the next frame's update timing shows the items the view shows for item
/// indexes 0 up, each sliding <see cref="offset"/> canvas units into its anchored position and fading in over
/// <see cref="duration"/>: in a list one <see cref="delayInterval"/> after the one before it, in a grid a line at a time.
/// When the last has landed (scaled time), the finish callback runs. Items the view shows but the animation does not
/// reach (a view scrolled away from its start) are shown again when it ends or stops. Main thread.
/// </summary>
public class SVTweenObj : Behaviour
{
    /// <summary>Seconds between one item's (or line's) start and the next.</summary>
    public float delayInterval = 0.04f;

    /// <summary>Seconds of each item's slide and fade.</summary>
    public float duration = 0.2f;

    /// <summary>Canvas units of the slide.</summary>
    public float offset = 20f;

    internal RecyclingGridView? _gridView;
    internal RecyclingListView? _listView;

    /// <summary>Set by the wrapper to its own type.</summary>
    public ScrollViewWrapperType scrollViewWrapperType;

    /// <summary>Set by the wrapper; called when an animation ends by itself.</summary>
    public Action? tweenFinishCallback;

    private CancellationTokenSource? _routine;
    private bool _isTweening;

    public bool IsTweening => _isTweening;

    /// <summary>Stops any running animation and starts a new one. Its first step (hiding the items) runs at once.</summary>
    public void StartTween()
    {
        StopTween();
        var routine = new CancellationTokenSource();
        _routine = routine;
        if (scrollViewWrapperType == ScrollViewWrapperType.Grid)
        {
            FrameTask.RunCoroutine(GridRoutine(GridView()), routine.Token).Forget();
        }
        else
        {
            FrameTask.RunCoroutine(ListRoutine(ListView()), routine.Token).Forget();
        }
    }

    /// <summary>
    /// Ends a running animation at once: every item's slide and fade jump to their end (in place, fully opaque) and the
    /// view's shown items are all visible. No finish callback. Nothing when none runs.
    /// </summary>
    public void StopTween()
    {
        if (_routine is not { } routine)
        {
            return;
        }
        _routine = null;
        routine.Cancel();
        routine.Dispose();
        foreach (var item in SceneObject.GetComponentsInChildren<ScrollViewItem>(includeInactive: true))
        {
            Tweens.Kill(item.RectTransform, complete: true);
        }
        ShowAllShown();
        _isTweening = false;
    }

    /// <summary>Hides an item behind a transparent canvas group and slides and fades it in after <paramref name="delayTime"/>.</summary>
    public void Tween(bool isHorizontal, RectTransform rectTrans, float delayTime)
    {
        ArgumentNullException.ThrowIfNull(rectTrans);
        var p = rectTrans.AnchoredPosition;
        var group = rectTrans.SceneObject.GetComponent<CanvasGroup>() ?? rectTrans.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // The slide moves the anchored position (the one the view placed) for as long as the item shows the same index.
        var item = rectTrans.SceneObject.GetComponent<ScrollViewItem>();
        var index = item?.ItemIndex ?? -1;
        bool SameIndex() => item is null || item.ItemIndex == index;
        if (isHorizontal)
        {
            rectTrans.AnchoredPosition = new Vector2(p.X + offset, p.Y);
            Tweens.To(() => rectTrans.AnchoredPosition.X, x =>
                {
                    if (SameIndex())
                    {
                        rectTrans.AnchoredPosition = new Vector2(x, rectTrans.AnchoredPosition.Y);
                    }
                }, p.X, duration)
                .SetDelay(delayTime).SetTarget(rectTrans);
        }
        else
        {
            rectTrans.AnchoredPosition = new Vector2(p.X, p.Y - offset);
            Tweens.To(() => rectTrans.AnchoredPosition.Y, y =>
                {
                    if (SameIndex())
                    {
                        rectTrans.AnchoredPosition = new Vector2(rectTrans.AnchoredPosition.X, y);
                    }
                }, p.Y, duration)
                .SetDelay(delayTime).SetTarget(rectTrans);
        }
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, duration).SetDelay(delayTime).SetTarget(rectTrans);
    }

    protected override void Awake()
    {
        if (!_gridView.IsAlive())
        {
            _gridView = SceneObject.GetComponent<RecyclingGridView>();
        }
        if (!_listView.IsAlive())
        {
            _listView = SceneObject.GetComponent<RecyclingListView>();
        }
    }

    protected override void OnDestroy() => StopTween();

    private IEnumerator ListRoutine(RecyclingListView? view)
    {
        var n = HideAll();
        yield return null;
        _isTweening = true;
        var delay = 0f;
        for (var i = 0; i < n && view.IsAlive(); i++)
        {
            if (view!.GetShownItemByItemIndex(i) is { } item)
            {
                item.SceneObject.SetActive(true);
                delay += delayInterval;
                Tween(view.ScrollRect.Horizontal, item.RectTransform, delay);
            }
        }
        yield return new WaitForSeconds(delay + duration);
        Finish();
    }

    private IEnumerator GridRoutine(RecyclingGridView? view)
    {
        var n = HideAll();
        _isTweening = true;
        yield return null;
        var fixedCount = !view.IsAlive() ? 1
            : view!.GridFixedType == GridFixedType.ColumnCountFixed ? view.ColumnCount : view.RowCount;
        var k = 1;
        var delay = 0f;
        for (var i = 0; i < n && view.IsAlive(); i++)
        {
            if (view!.GetShownItemByItemIndex(i) is { } item)
            {
                item.SceneObject.SetActive(true);
                if (k > fixedCount)
                {
                    k = 1;
                    delay += delayInterval;
                }
                Tween(view.ScrollRect.Horizontal, item.RectTransform, delay);
                k++;
            }
        }
        yield return new WaitForSeconds(delay + duration);
        Finish();
    }

    // Hides every item below the object and drops their running tweens where they are; the number of items.
    private int HideAll()
    {
        var items = SceneObject.GetComponentsInChildren<ScrollViewItem>(includeInactive: true);
        foreach (var item in items)
        {
            item.SceneObject.SetActive(false);
            Tweens.Kill(item.RectTransform);
        }
        return items.Length;
    }

    private void Finish()
    {
        _isTweening = false;
        _routine?.Dispose();
        _routine = null;
        ShowAllShown();
        tweenFinishCallback?.Invoke();
    }

    // The view's shown items that the animation hid without finding them by index come back.
    private void ShowAllShown()
    {
        RecyclingScrollView? view = scrollViewWrapperType == ScrollViewWrapperType.Grid ? GridView() : ListView();
        if (!view.IsAlive())
        {
            return;
        }
        foreach (var item in view!.ShownItems)
        {
            if (item.IsAlive() && !item.SceneObject.ActiveSelf)
            {
                item.SceneObject.SetActive(true);
            }
        }
    }

    private RecyclingGridView? GridView() => _gridView.IsAlive() ? _gridView : _gridView = SceneObject.GetComponent<RecyclingGridView>();

    private RecyclingListView? ListView() => _listView.IsAlive() ? _listView : _listView = SceneObject.GetComponent<RecyclingListView>();
}

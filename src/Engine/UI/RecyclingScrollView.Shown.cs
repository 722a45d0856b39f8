using Engine.Core;

namespace Engine.UI;

public abstract partial class RecyclingScrollView
{
    // A layout whose item sizes keep changing settles within a few passes; more would be a loop.
    private const int MaxLayoutPasses = 4;

    /// <summary>
    /// Brings the shown items in line with the content's position: items that left the viewport are parked, indexes that
    /// came into it are asked for, every shown item is placed. Called on each content move and after count changes;
    /// re-entrant calls (a provider that changes the view) are put off to the next LateUpdate.
    /// </summary>
    protected void UpdateShownItems()
    {
        if (!_initialised || Content is null)
        {
            return;
        }
        if (_updating)
        {
            _dirty = true;
            return;
        }
        _updating = true;
        _dirty = false;
        try
        {
            _lastViewSize = ScrollRect.ViewRect.Rect.Size;
            for (var pass = 0; pass < MaxLayoutPasses; pass++)
            {
                if (!Fill())
                {
                    break;
                }
            }
        }
        finally
        {
            _updating = false;
        }
    }

    /// <summary>One pass; true when a placed item changed the layout, so the range must be taken again.</summary>
    private bool Fill()
    {
        var (first, last) = ItemTotalCount == 0 ? (0, -1) : VisibleRange(ScrollPosition, ViewLength);
        first = Math.Max(0, first);
        last = Math.Min(Math.Min(last, ItemTotalCount - 1), _endAt - 1);
        // Park what left the range (and anything for an index that no longer exists).
        _keep.Clear();
        foreach (var item in _shown)
        {
            if (!item.IsAlive())
            {
                continue;
            }
            if (item.ItemIndex < first || item.ItemIndex > last)
            {
                Park(item);
            }
            else
            {
                _keep.Add(item);
            }
        }
        _shown.Clear();
        var changed = false;
        var k = 0;
        for (var index = first; index <= last; index++)
        {
            while (k < _keep.Count && _keep[k].ItemIndex < index)
            {
                k++;
            }
            ScrollViewItem? item;
            if (k < _keep.Count && _keep[k].ItemIndex == index)
            {
                item = _keep[k++];
            }
            else
            {
                if (_failed.Contains(index))
                {
                    continue;
                }
                item = Request(index);
                if (item is null)
                {
                    if (index >= _endAt)
                    {
                        break;
                    }
                    continue;
                }
            }
            _shown.Add(item);
            changed |= Place(item, index);
        }
        _keep.Clear();
        return changed;
    }

    private ScrollViewItem? Request(int index)
    {
        _handedOut.Clear();
        ScrollViewItem? item;
        try
        {
            item = CallProvider(index);
        }
        catch (Exception e)
        {
            Fail(index, e.Message);
            return null;
        }
        if (item is null)
        {
            ReturnHandedOut(except: null);
            _endAt = Math.Min(_endAt, index);
            return null;
        }
        if (!item.IsAlive() || !_handedOut.Contains(item))
        {
            Fail(index, "the provider returned an item that this view did not hand out for it");
            return null;
        }
        ReturnHandedOut(except: item);
        item.ItemIndex = index;
        item.IsShown = true;
        return item;
    }

    private void Fail(int index, string why)
    {
        _failed.Add(index);
        ReturnHandedOut(except: null);
        EngineConsole.LogError($"[ScrollView] {Name}: no item for index {index}: {why}");
    }

    // Items the provider took but did not return go back to the pool.
    private void ReturnHandedOut(ScrollViewItem? except)
    {
        foreach (var item in _handedOut)
        {
            if (!ReferenceEquals(item, except) && item.IsAlive() && !item.IsShown)
            {
                Park(item);
            }
        }
        _handedOut.Clear();
    }

    private void Park(ScrollViewItem item)
    {
        if (!item.IsAlive())
        {
            return;
        }
        item.IsShown = false;
        item.ItemIndex = -1;
        item.SceneObject.SetActive(false);
        if (!_pool.TryGetValue(item.TemplateName, out var stack))
        {
            stack = new Stack<ScrollViewItem>();
            _pool[item.TemplateName] = stack;
        }
        stack.Push(item);
    }
}

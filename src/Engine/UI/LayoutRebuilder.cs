using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Runs layout. A change marks a rect; the rebuild starts at the top-most layout group of the chain of groups above it
/// and runs in the next Layout phase (each root once, however many marks). A rebuild calculates every horizontal
/// input (children first), sets every width (self-sizing controllers before the other controllers of an object,
/// parents before children), then the same for heights. Main thread only.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<RectTransform> _pending = new();
    private static readonly List<RectTransform> _rebuilding = new();
    private static readonly List<LayoutGroup> _groups = new();
    private static bool _rebuiltSinceRecord;

    /// <summary>Queues a rebuild of the layout <paramref name="rect"/> takes part in, for the next Layout phase.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (rect.IsDestroyed)
        {
            return;
        }
        var root = rect;
        while (root.Parent is RectTransform parent && HasActiveGroup(parent))
        {
            root = parent;
        }
        if (ReferenceEquals(root, rect) && !HasActiveController(rect))
        {
            return;
        }
        if (!_pending.Contains(root))
        {
            _pending.Add(root);
        }
    }

    /// <summary>Rebuilds the layout of <paramref name="layoutRoot"/> and everything it controls now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        EngineThread.AssertMain(nameof(ForceRebuildLayoutImmediate));
        Rebuild(layoutRoot);
        RecordGroups();
    }

    /// <summary>The Layout phase's work: marks groups whose children or size changed, then rebuilds every queued root.</summary>
    internal static void RebuildPending()
    {
        foreach (var group in _groups)
        {
            if (group.IsActiveAndEnabled && group.HasChangedSinceRecorded())
            {
                MarkLayoutForRebuild(group.RectTransform);
            }
        }
        // Rebuilds can queue more roots (a text resized inside); those run in this pass too, up to a bound.
        for (var round = 0; round < 8 && _pending.Count > 0; round++)
        {
            _rebuilding.Clear();
            _rebuilding.AddRange(_pending);
            _pending.Clear();
            // Parents first, so a root below another is laid out within its final parent.
            _rebuilding.Sort(static (a, b) => Depth(a).CompareTo(Depth(b)));
            foreach (var root in _rebuilding)
            {
                if (!root.IsDestroyed)
                {
                    Rebuild(root);
                }
            }
        }
        _rebuilding.Clear();
        if (_rebuiltSinceRecord)
        {
            RecordGroups();
        }
    }

    internal static void Register(LayoutGroup group)
    {
        UiRegistry.Touch();
        if (!_groups.Contains(group))
        {
            _groups.Add(group);
        }
    }

    internal static void Unregister(LayoutGroup group) => _groups.Remove(group);

    internal static void Reset()
    {
        _pending.Clear();
        _rebuilding.Clear();
        _groups.Clear();
        _rebuiltSinceRecord = false;
    }

    private static void Rebuild(RectTransform root)
    {
        if (!root.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        _rebuiltSinceRecord = true;
        Calculate(root, horizontal: true);
        Control(root, horizontal: true);
        Calculate(root, horizontal: false);
        Control(root, horizontal: false);
    }

    private static void Calculate(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (HasActiveGroup(rect))
        {
            var children = rect.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] is RectTransform child)
                {
                    Calculate(child, horizontal);
                }
            }
        }
        var elements = Rent<ILayoutElement>(rect);
        try
        {
            foreach (var element in elements)
            {
                try
                {
                    if (horizontal)
                    {
                        element.CalculateLayoutInputHorizontal();
                    }
                    else
                    {
                        element.CalculateLayoutInputVertical();
                    }
                }
                catch (Exception e)
                {
                    EngineConsole.LogException(e);
                }
            }
        }
        finally
        {
            Return(elements);
        }
    }

    private static void Control(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        var controllers = Rent<ILayoutController>(rect);
        try
        {
            if (controllers.Count == 0)
            {
                return;
            }
            // Self-sizing controllers first: the others place children inside the final size.
            for (var pass = 0; pass < 2; pass++)
            {
                foreach (var controller in controllers)
                {
                    if ((controller is ILayoutSelfController) != (pass == 0))
                    {
                        continue;
                    }
                    try
                    {
                        if (horizontal)
                        {
                            controller.SetLayoutHorizontal();
                        }
                        else
                        {
                            controller.SetLayoutVertical();
                        }
                    }
                    catch (Exception e)
                    {
                        EngineConsole.LogException(e);
                    }
                }
            }
        }
        finally
        {
            Return(controllers);
        }
        var children = rect.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                Control(child, horizontal);
            }
        }
    }

    // Pooled lists: rebuilds recurse, so each level takes its own.
    private static List<T> Rent<T>(RectTransform rect) where T : class
    {
        var found = ListOf<T>.Pool.Count > 0 ? ListOf<T>.Pool.Pop() : new List<T>();
        foreach (var component in rect.SceneObject.ComponentsOf<T>())
        {
            if (component is not Behaviour behaviour || behaviour.IsActiveAndEnabled)
            {
                found.Add(component);
            }
        }
        return found;
    }

    private static void Return<T>(List<T> list) where T : class
    {
        list.Clear();
        ListOf<T>.Pool.Push(list);
    }

    private static bool HasActiveGroup(RectTransform rect)
    {
        foreach (var group in rect.SceneObject.ComponentsOf<ILayoutGroup>())
        {
            if (group is not Behaviour behaviour || behaviour.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    private static bool HasActiveController(RectTransform rect)
    {
        foreach (var controller in rect.SceneObject.ComponentsOf<ILayoutController>())
        {
            if (controller is not Behaviour behaviour || behaviour.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    private static void RecordGroups()
    {
        foreach (var group in _groups)
        {
            if (group.IsActiveAndEnabled)
            {
                group.RecordState();
            }
        }
        _rebuiltSinceRecord = false;
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }
        return depth;
    }

    private static class ListOf<T>
    {
        public static readonly Stack<List<T>> Pool = new();
    }
}

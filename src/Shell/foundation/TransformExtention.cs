using System.Collections.Concurrent;
using System.Numerics;
using Engine.Core;

/// <summary>
/// Operations on the scene graph: finding descendants by name, getting or adding components, switching
/// objects on and off, layers, node shape and destroying children. Extension methods, so the scripts call
/// the non-generic ones as methods of components, objects and nodes. Main thread.
/// </summary>
public static class TransformExtention
{
    // Type names resolved so far; misses are not kept, as an assembly may load later.
    private static readonly ConcurrentDictionary<string, Type> _typesByName = new(StringComparer.Ordinal);

    /// <summary>The first node found by a plain child lookup of the name from each node, breadth first; or none.</summary>
    public static Transform? FindChildBFS(this Component trans, string childName) =>
        BFSVisit(trans.Transform, static (node, name) => node.Find((string)name!), childName);

    /// <summary>
    /// Visits the root, then the descendants level by level, each child before it is queued; returns the first
    /// result that is not none. A none root gives none without a visit.
    /// </summary>
    public static TResult? BFSVisit<TResult>(this Transform? root, Func<Transform, object?, TResult?> visitFunc, object? para)
    {
        ArgumentNullException.ThrowIfNull(visitFunc);
        if (!root.IsAlive())
        {
            return default;
        }
        var r = visitFunc(root, para);
        if (!IsNone(r))
        {
            return r;
        }
        var queue = new Queue<Transform>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            foreach (var child in queue.Dequeue().Children)
            {
                r = visitFunc(child, para);
                if (!IsNone(r))
                {
                    return r;
                }
                queue.Enqueue(child);
            }
        }
        return default;
    }

    /// <summary>
    /// Visits the tree pre-order, first child first; returns the first result that is neither none nor
    /// <paramref name="failReturnValue"/>, else <paramref name="failReturnValue"/>. A none root is not visited.
    /// </summary>
    public static TResult? DFSVisit<TResult>(this Transform? root, Func<Transform, object?, TResult?> visitFunc, object? para,
        TResult? failReturnValue = default)
    {
        ArgumentNullException.ThrowIfNull(visitFunc);
        if (!root.IsAlive())
        {
            return failReturnValue;
        }
        var stack = new Stack<Transform>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            var r = visitFunc(node, para);
            if (!IsNone(r) && !EqualityComparer<TResult?>.Default.Equals(r, failReturnValue))
            {
                return r;
            }
            var children = node.Children;
            for (var i = children.Length - 1; i >= 0; i--)
            {
                stack.Push(children[i]);
            }
        }
        return failReturnValue;
    }

    /// <summary>
    /// The first component of the type on the node that <see cref="FindChildBFS"/> finds or below it, inactive
    /// objects included, the found object first; none when the name is not found.
    /// </summary>
    public static Component? FindChildComponent(this Component component, string pathName, Type type)
    {
        var found = FindChildBFS(component, pathName);
        return found.IsAlive() ? found.SceneObject.GetComponentInChildren(type, includeInactive: true) : null;
    }

    public static T? FindChildComponent<T>(this Component component, string pathName) where T : class
    {
        var found = FindChildBFS(component, pathName);
        return found.IsAlive() ? found.SceneObject.GetComponentInChildren<T>(includeInactive: true) : null;
    }

    /// <summary>
    /// All components of the type on the node at the path below the component's node (a plain lookup, not
    /// breadth first) and below it, inactive objects included; none when the path is not found.
    /// </summary>
    public static T[]? FindChildComponents<T>(this Component component, string pathName) where T : class
    {
        var found = component.Transform.Find(pathName);
        return found.IsAlive() ? found.SceneObject.GetComponentsInChildren<T>(includeInactive: true) : null;
    }

    /// <summary>The object's component of the type, added when it has none.</summary>
    public static Component AddMissingComponent(this Component component, Type type) =>
        AddMissingComponent(component.SceneObject, type);

    public static Component AddMissingComponent(this SceneObject obj, Type type)
    {
        var existing = obj.GetComponent(type);
        return existing.IsAlive() ? existing : obj.AddComponent(type);
    }

    public static T AddMissingComponent<T>(this Component component) where T : Component, new() =>
        AddMissingComponent<T>(component.SceneObject);

    public static T AddMissingComponent<T>(this Transform node) where T : Component, new() =>
        AddMissingComponent<T>(node.SceneObject);

    public static T AddMissingComponent<T>(this SceneObject obj) where T : Component, new()
    {
        var existing = obj.GetComponent<T>();
        return existing.IsAlive() ? existing : obj.AddComponent<T>();
    }

    public static Component? GetComponentInParent(this SceneObject target, string typeName) =>
        TypeNamed(typeName) is { } type ? target.GetComponentInParent(type) : null;

    public static Component? GetComponentInParent(this Component target, string typeName) =>
        GetComponentInParent(target.SceneObject, typeName);

    public static Component[] GetComponentsInParent(this SceneObject target, string typeName, bool includeInactive = false) =>
        TypeNamed(typeName) is { } type ? target.GetComponentsInParent(type, includeInactive) : [];

    public static Component[] GetComponentsInParent(this Component target, string typeName, bool includeInactive = false) =>
        GetComponentsInParent(target.SceneObject, typeName, includeInactive);

    public static Component[] GetComponents(this SceneObject target, string typeName) =>
        TypeNamed(typeName) is { } type ? target.GetComponents(type) : [];

    public static Component[] GetComponents(this Component target, string typeName) =>
        GetComponents(target.SceneObject, typeName);

    public static Component? GetComponentInChildren(this SceneObject target, string typeName, bool includeInactive = false) =>
        TypeNamed(typeName) is { } type ? target.GetComponentInChildren(type, includeInactive) : null;

    public static Component? GetComponentInChildren(this Component target, string typeName, bool includeInactive = false) =>
        GetComponentInChildren(target.SceneObject, typeName, includeInactive);

    public static Component[] GetComponentsInChildren(this SceneObject target, string typeName, bool includeInactive = false) =>
        TypeNamed(typeName) is { } type ? target.GetComponentsInChildren(type, includeInactive) : [];

    public static Component[] GetComponentsInChildren(this Component target, string typeName, bool includeInactive = false) =>
        GetComponentsInChildren(target.SceneObject, typeName, includeInactive);

    public static void SetGoActive(this Component component, bool active) => component.SceneObject.SetActive(active);

    /// <summary>Sets each direct child's object in order; with isRecursive, each child's descendants after it (depth first).</summary>
    public static void SetChildrenActive(this Component component, bool active, bool isRecursive = false)
    {
        foreach (var child in component.Transform.Children)
        {
            child.SceneObject.SetActive(active);
            if (isRecursive)
            {
                SetChildrenActive(child, active, isRecursive: true);
            }
        }
    }

    /// <summary>
    /// Activates the component's own object, then gives every ancestor below <paramref name="endParent"/> the
    /// flag; without that ancestor, every ancestor to the top.
    /// </summary>
    public static void SetParentActive(this Component component, Transform? endParent, bool active)
    {
        component.SceneObject.SetActive(true);
        for (var parent = component.Transform.Parent; parent is not null && !ReferenceEquals(parent, endParent); parent = parent.Parent)
        {
            parent.SceneObject.SetActive(active);
        }
    }

    /// <summary>The direct children whose own active flag is set; the parents' flags do not count.</summary>
    public static int GetActiveChildCount(this Transform node)
    {
        var count = 0;
        foreach (var child in node.Children)
        {
            if (child.SceneObject.ActiveSelf)
            {
                count++;
            }
        }
        return count;
    }

    public static void SetLayer(this SceneObject obj, int layer, bool isRecursive = true)
    {
        obj.Layer = layer;
        if (!isRecursive)
        {
            return;
        }
        foreach (var child in obj.Transform.Children)
        {
            SetLayer(child.SceneObject, layer, isRecursive: true);
        }
    }

    public static void ResetPosRotScale(this Transform node)
    {
        node.LocalPosition = Vector3.Zero;
        node.LocalRotation = Quaternion.Identity;
        node.LocalScale = Vector3.One;
    }

    /// <summary>Sets the width keeping the current anchors. The node must be a rect node (else a cast error).</summary>
    public static void SetRectTransformWidth(this Transform node, float width) =>
        ((RectTransform)node).SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);

    public static void SetRectTransformWidth(this RectTransform node, float width) =>
        node.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);

    /// <summary>Sets the height keeping the current anchors. The node must be a rect node (else a cast error).</summary>
    public static void SetRectTransformHeight(this Transform node, float height) =>
        ((RectTransform)node).SetSizeWithCurrentAnchors(RectAxis.Vertical, height);

    public static void SetRectTransformHeight(this RectTransform node, float height) =>
        node.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);

    public static float GetRectTransformWidth(this Transform node) => ((RectTransform)node).Rect.Width;

    public static float GetRectTransformHeight(this Transform node) => ((RectTransform)node).Rect.Height;

    /// <summary>Anchors at the parent's corners with no offset: the rect fills its parent.</summary>
    public static void StretchFitParent(this RectTransform rectTrans)
    {
        rectTrans.AnchorMax = Vector2.One;
        rectTrans.AnchorMin = Vector2.Zero;
        rectTrans.SizeDelta = Vector2.Zero;
        var local = rectTrans.LocalPosition;
        rectTrans.LocalPosition = local with { Z = 0f };
        rectTrans.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Destroys every child's object, last child first: at once, or at the end of the frame.</summary>
    public static void DestroyChildren(this Transform node, bool immediate = false)
    {
        var children = node.Children;
        for (var i = children.Length - 1; i >= 0; i--)
        {
            if (immediate)
            {
                EngineObject.DestroyImmediate(children[i].SceneObject);
            }
            else
            {
                EngineObject.Destroy(children[i].SceneObject);
            }
        }
    }

    // A destroyed engine object counts as none, like a missing value.
    private static bool IsNone(object? value) => value is EngineObject engineObject ? !engineObject.IsAlive() : value is null;

    // The runtime's lookup by full name, then every loaded assembly.
    private static Type? TypeNamed(string typeName)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        if (_typesByName.TryGetValue(typeName, out var cached))
        {
            return cached;
        }
        var type = Type.GetType(typeName, throwOnError: false);
        if (type is null)
        {
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                type = assembly.GetType(typeName, throwOnError: false);
                if (type is not null)
                {
                    break;
                }
            }
        }
        if (type is not null)
        {
            _typesByName[typeName] = type;
        }
        return type;
    }
}

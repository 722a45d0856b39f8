namespace Engine.Core;

/// <summary>
/// A named object in a scene: active flag, layer, a transform (its place in the tree) and components.
/// New objects are active roots of the active scene. Main thread only.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private string _name;
    private Scene? _rootScene;

    public SceneObject(string name = "New Object")
        : this(name, withRectTransform: false)
    {
    }

    /// <summary>Creates an object whose transform is a rect transform (a UI element).</summary>
    public SceneObject(string name, bool withRectTransform)
    {
        EngineThread.AssertMain("new SceneObject");
        _name = name ?? string.Empty;
        Transform transform = withRectTransform ? new RectTransform() : new Transform();
        transform.Attach(this);
        _components.Add(transform);
        Transform = transform;
        ActiveSelf = true;
        ActiveInHierarchy = true;
        _rootScene = SceneManager.ActiveScene;
        _rootScene.AddRoot(this);
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public Transform Transform { get; private set; }

    /// <summary>The transform as a rect transform, or null for a plain object.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene of the object's root.</summary>
    public Scene Scene => Transform.Root.SceneObject._rootScene ?? SceneManager.ActiveScene;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; }

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public int Layer { get; set; }

    /// <summary>
    /// Switches the object on or off. Turning on wakes and enables the behaviours below that became active
    /// (parents before children); turning off disables them, at once.
    /// </summary>
    public void SetActive(bool value)
    {
        EngineThread.AssertMain(nameof(SetActive));
        if (ActiveSelf == value || IsDestroyed)
        {
            return;
        }
        ActiveSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var should = ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (should == ActiveInHierarchy)
        {
            return;
        }
        // Flags first for the whole subtree, so callbacks see a consistent tree; then callbacks, parents first.
        var changed = new List<SceneObject>();
        CollectFlip(this, should, changed);
        foreach (var obj in changed)
        {
            if (obj.IsDestroyed || obj.ActiveInHierarchy != should)
            {
                continue;
            }
            foreach (var component in obj._components.ToArray())
            {
                if (component.IsDestroyed || obj.ActiveInHierarchy != should)
                {
                    continue;
                }
                if (should)
                {
                    component.OnObjectActivated();
                }
                else
                {
                    component.OnObjectDeactivated();
                }
            }
        }
    }

    private static void CollectFlip(SceneObject obj, bool active, List<SceneObject> changed)
    {
        obj.ActiveInHierarchy = active;
        changed.Add(obj);
        foreach (var child in obj.Transform.ChildList)
        {
            var childObject = child.SceneObject;
            // Going on, only children that are on themselves follow; going off, every active one does.
            if (active ? childObject.ActiveSelf : childObject.ActiveInHierarchy)
            {
                CollectFlip(childObject, active, changed);
            }
        }
    }

    /// <summary>Moves a root object (and its subtree) into another scene.</summary>
    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is not null)
        {
            throw new InvalidOperationException("only root objects can move between scenes");
        }
        if (_rootScene == scene)
        {
            return;
        }
        _rootScene?.RemoveRoot(this);
        _rootScene = scene;
        scene.AddRoot(this);
    }

    /// <summary>The object stopped being a root (it got a parent).</summary>
    internal void LeaveRoots()
    {
        _rootScene?.RemoveRoot(this);
        _rootScene = null;
    }

    /// <summary>The object became a root again, in the given scene.</summary>
    internal void BecomeRoot(Scene scene)
    {
        _rootScene = scene;
        scene.AddRoot(this);
    }

    internal override void DestroyNow()
    {
        if (Destroying)
        {
            return;
        }
        var subtree = new List<SceneObject>();
        CollectSubtree(this, subtree);
        foreach (var obj in subtree)
        {
            obj.Destroying = true;
        }
        // Every disable before any destroy; parents before children in each round.
        foreach (var obj in subtree)
        {
            foreach (var component in obj._components.ToArray())
            {
                component.RunDisableForDestroy();
            }
        }
        foreach (var obj in subtree)
        {
            foreach (var component in obj._components.ToArray())
            {
                component.RunDestroy();
            }
        }
        Transform.DetachForDestroy();
        _rootScene?.RemoveRoot(this);
        foreach (var obj in subtree)
        {
            obj.ActiveInHierarchy = false;
            obj.IsDestroyed = true;
        }
    }

    internal void MarkDestroyedSilently()
    {
        foreach (var component in _components)
        {
            component.IsDestroyed = true;
        }
        ActiveInHierarchy = false;
        IsDestroyed = true;
    }

    internal static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.ChildList)
        {
            CollectSubtree(child.SceneObject, into);
        }
    }

    /// <summary>Swaps the plain transform for a rect transform in the same place of the tree.</summary>
    private RectTransform ConvertToRectTransform()
    {
        var old = Transform;
        var rect = new RectTransform();
        rect.Attach(this);
        old.MoveTreeTo(rect);
        _components[_components.IndexOf(old)] = rect;
        Transform = rect;
        rect.LocalPosition = old.LocalPosition;
        old.IsDestroyed = true;
        return rect;
    }
}

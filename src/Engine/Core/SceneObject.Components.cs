/*
 * Holds an object's components in one list and answers lookups by scanning it in order. Both ways
 * of adding check the type first: a transform type goes to AddTransform, which reuses or converts
 * the one transform, while other types are created and passed to AddCreated to be attached, listed
 * and woken. Lookups that reach into children or parents run the same per-object scan over the
 * lazy walks SelfAndDescendants and SelfAndAncestors, so a search for one match stops walking once
 * it is found.
 */
namespace Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>
    /// The constructor puts the transform in first, and ConvertToRectTransform replaces it in its
    /// own slot, so the order survives a conversion.
    /// </summary>
    private readonly List<Component> _components = new();

    /// <summary>Adds a component. Its Awake and OnEnable run before this returns when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        EngineThread.AssertMain(nameof(AddComponent));
        if (typeof(Transform).IsAssignableFrom(typeof(T)))
        {
            // The cast goes through Component because C# has no direct conversion from Transform
            // to a T constrained only to Component.
            return (T)(Component)AddTransform(typeof(T));
        }
        var component = new T();
        AddCreated(component);
        return component;
    }

    /// <summary>Adds a component of a type given at run time (scripts, templates).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        EngineThread.AssertMain(nameof(AddComponent));
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a component type that can be added", nameof(type));
        }
        if (typeof(Transform).IsAssignableFrom(type))
        {
            return AddTransform(type);
        }
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.FullName} has no parameterless constructor", nameof(type)));
        AddCreated(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in ComponentsOf<T>())
        {
            return component;
        }
        return null;
    }

    public Component? GetComponent(Type type) =>
        _components.FirstOrDefault(c => !c.IsDestroyed && type.IsInstanceOfType(c));

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class => ComponentsOf<T>().ToArray();

    public Component[] GetComponents(Type type) =>
        _components.Where(c => !c.IsDestroyed && type.IsInstanceOfType(c)).ToArray();

    /// <summary>This object first, then its descendants depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SelfAndDescendants(includeInactive).SelectMany(o => o.ComponentsOf<T>()).FirstOrDefault();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SelfAndDescendants(includeInactive).SelectMany(o => o.ComponentsOf<T>()).ToArray();

    /// <summary>
    /// Each object offers at most its first match, or null; the null filter lets the walk go on to
    /// the next object.
    /// </summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive = false) =>
        SelfAndDescendants(includeInactive).Select(o => o.GetComponent(type)).FirstOrDefault(c => c is not null);

    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false) =>
        SelfAndDescendants(includeInactive).SelectMany(o => o.GetComponents(type)).ToArray();

    /// <summary>This object first, then its ancestors; inactive objects only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SelfAndAncestors(includeInactive).SelectMany(o => o.ComponentsOf<T>()).FirstOrDefault();

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class =>
        SelfAndAncestors(includeInactive).SelectMany(o => o.ComponentsOf<T>()).ToArray();

    public Component? GetComponentInParent(Type type, bool includeInactive = false) =>
        SelfAndAncestors(includeInactive).Select(o => o.GetComponent(type)).FirstOrDefault(c => c is not null);

    public Component[] GetComponentsInParent(Type type, bool includeInactive = false) =>
        SelfAndAncestors(includeInactive).SelectMany(o => o.GetComponents(type)).ToArray();

    /// <summary>The live components, in the order they were added (the transform first).</summary>
    public IReadOnlyList<Component> Components => _components.Where(c => !c.IsDestroyed).ToArray();

    internal ComponentsOfType<T> ComponentsOf<T>() where T : class => new(_components);

    /// <summary>
    /// Only takes the component off the list and runs no callbacks; a component that is not listed
    /// is ignored.
    /// </summary>
    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// The order matters: the component knows its object and is listed before OnAttached runs, so
    /// callbacks can already find it through lookups. On an inactive object activation is left out
    /// here; RefreshActiveInHierarchy delivers it when the object turns active.
    /// </summary>
    private void AddCreated(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object \"{Name}\"");
        }
        component.Attach(this);
        _components.Add(component);
        component.OnAttached();
        if (ActiveInHierarchy)
        {
            component.OnObjectActivated();
        }
    }

    /// <summary>
    /// Converts only when a rect transform is asked for and the object has a plain one; otherwise
    /// the present transform is returned. After a conversion the old transform counts as destroyed,
    /// so references to it must be fetched again.
    /// </summary>
    private Transform AddTransform(Type type)
    {
        if (type == typeof(RectTransform) && Transform is not Core.RectTransform)
        {
            return ConvertToRectTransform();
        }
        return Transform;
    }

    private IEnumerable<SceneObject> SelfAndDescendants(bool includeInactive)
    {
        // ActiveInHierarchy already includes the ancestors, so an inactive start means nothing
        // below it can be active either.
        if (!includeInactive && !ActiveInHierarchy)
        {
            yield break;
        }
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            yield return obj;
            var children = obj.Transform.ChildList;
            // Pushed in reverse so the first child is popped first: with children A (child A1) and
            // B the order is this, A, A1, B. Skipping an inactive child drops its whole subtree.
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].SceneObject;
                if (includeInactive || child.ActiveInHierarchy)
                {
                    stack.Push(child);
                }
            }
        }
    }

    private IEnumerable<SceneObject> SelfAndAncestors(bool includeInactive)
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // An inactive object is skipped without ending the walk, since its parent may be
            // active: a switched-off object under an active parent still yields that parent.
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
            {
                yield return t.SceneObject;
            }
        }
    }
}

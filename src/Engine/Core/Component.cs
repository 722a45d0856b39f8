namespace Engine.Core;

/// <summary>A part of a scene object. Created only through <see cref="SceneObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject =>
        _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} was created outside AddComponent");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The object's name.</summary>
    public override string Name
    {
        get => _sceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInParent<T>(includeInactive);

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Called right after the component joins its object, before any lifecycle callback.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>The object became active in the hierarchy (wake and enable behaviours).</summary>
    internal virtual void OnObjectActivated()
    {
    }

    /// <summary>The object stopped being active in the hierarchy.</summary>
    internal virtual void OnObjectDeactivated()
    {
    }

    /// <summary>First half of destruction: the disable step.</summary>
    internal virtual void RunDisableForDestroy()
    {
    }

    /// <summary>Second half of destruction: the destroy step and release of engine state.</summary>
    internal virtual void RunDestroy()
    {
        IsDestroyed = true;
    }

    internal override void CheckDestroyable()
    {
        if (this is Transform)
        {
            throw new InvalidOperationException("a transform cannot be destroyed on its own; destroy its object");
        }
    }

    internal override void DestroyNow()
    {
        Destroying = true;
        RunDisableForDestroy();
        RunDestroy();
        _sceneObject?.RemoveComponent(this);
    }
}

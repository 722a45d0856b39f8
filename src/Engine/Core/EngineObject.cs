using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>
/// Base of scene objects and components. A destroyed object counts as none: test with <see cref="EngineObjectExtensions.IsAlive"/>,
/// never with <c>== null</c>, <c>?.</c> or <c>??</c>.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    public int InstanceId { get; }

    public abstract string Name { get; set; }

    /// <summary>True once the object has been destroyed (at the end of the frame for a deferred destroy).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the destroy callbacks run; the object is still alive then.</summary>
    internal bool Destroying { get; set; }

    /// <summary>True from a deferred <see cref="Destroy"/> until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroys the object at the end of the current frame. A none object is ignored.</summary>
    public static void Destroy(EngineObject? obj)
    {
        EngineThread.AssertMain(nameof(Destroy));
        if (obj.IsAlive() && !obj.IsDestroyPending && !obj.Destroying)
        {
            obj.CheckDestroyable();
            obj.IsDestroyPending = true;
            Lifecycle.QueueDestroy(obj);
        }
    }

    /// <summary>Destroys the object now: its disable and destroy callbacks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        EngineThread.AssertMain(nameof(DestroyImmediate));
        if (obj.IsAlive() && !obj.Destroying)
        {
            obj.CheckDestroyable();
            obj.DestroyNow();
        }
    }

    /// <summary>Moves the object's root into the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        EngineThread.AssertMain(nameof(DontDestroyOnLoad));
        var sceneObject = obj switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("only scene objects and components live in scenes", nameof(obj)),
        };
        if (sceneObject.IsAlive())
        {
            sceneObject.Transform.Root.SceneObject.MoveToScene(SceneManager.PersistentScene);
        }
    }

    /// <summary>The first component of type T among the loaded scenes (active objects only unless asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        SceneManager.AllObjects(includeInactive).SelectMany(o => o.ComponentsOf<T>()).FirstOrDefault();

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        SceneManager.AllObjects(includeInactive).SelectMany(o => o.ComponentsOf<T>()).ToArray();

    internal virtual void CheckDestroyable()
    {
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{Name} ({GetType().Name})";
}

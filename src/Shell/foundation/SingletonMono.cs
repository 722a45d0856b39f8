using Engine.Core;

/// <summary>
/// A scene component with one instance per <typeparamref name="T"/>, created on first use on an object of its
/// own ("__Instance" + the type's full name). The object is not kept across scene loads unless the subclass
/// does so in <see cref="InternalInit"/>. Main thread.
/// </summary>
public abstract class SingletonMono<T> : Behaviour where T : SingletonMono<T>, new()
{
    private static bool _isQuit;
    private static T? _instance;

    // Set only on the component that Instance created; a hand-placed T keeps none here.
    private T? __selfObj;

    /// <summary>The instance, created on first use; none once the application has quit.</summary>
    public static T? Instance
    {
        get
        {
            if (_isQuit)
            {
                return null;
            }
            if (!_instance.IsAlive())
            {
                var holder = new SceneObject("__Instance" + typeof(T).FullName);
                // Awake runs inside AddComponent, before the instance is stored.
                var created = holder.AddComponent<T>();
                _instance = created;
                created.InternalInit();
                created.__selfObj = created;
            }
            return _instance;
        }
    }

    /// <summary>Whether a live instance exists.</summary>
    public static bool IsCreate => _instance.IsAlive();

    /// <summary>Destroys the instance's object: at once, or at the end of the frame. No instance: nothing.</summary>
    public static void ForceDestroy(bool immediately = false)
    {
        if (!_instance.IsAlive())
        {
            return;
        }
        var holder = _instance.SceneObject;
        _instance.OnSelfDestroy();
        if (immediately)
        {
            DestroyImmediate(holder);
        }
        else
        {
            Destroy(holder);
        }
    }

    /// <summary>Test hook: forgets the instance and the quit flag of this <typeparamref name="T"/>.</summary>
    internal static void ResetForTests()
    {
        _isQuit = false;
        _instance = null;
    }

    /// <summary>Once the application quits no instance is handed out; the current one goes at once.</summary>
    protected override void OnApplicationQuit()
    {
        _isQuit = true;
        var holder = _instance.IsAlive() ? _instance.SceneObject : null;
        _instance = null;
        __selfObj = null;
        if (holder.IsAlive())
        {
            DestroyImmediate(holder);
        }
    }

    /// <summary>Runs once, right after <see cref="Instance"/> created the component. Empty here.</summary>
    protected virtual void InternalInit()
    {
    }

    /// <summary>Forgets the instance (when there is one) and this component's link to itself.</summary>
    protected virtual void OnSelfDestroy()
    {
        if (_instance.IsAlive())
        {
            _instance = null;
            __selfObj = null;
        }
    }

    protected override void OnDestroy()
    {
        if (__selfObj.IsAlive())
        {
            OnSelfDestroy();
        }
    }
}

using Engine.Core;

/// <summary>
/// A scene component with one instance per <typeparamref name="T"/>: the first active one in the loaded
/// scenes, else one added to the active object named "Singleton". Meant for the main thread; the lookup is
/// serialised by a per-type lock.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static readonly object _lock = new();
    private static T? _instance;

    /// <summary>The instance, looked up or created on first use; none when the scene has neither.</summary>
    public static T? Instance => getInstance();

    /// <summary>The same as <see cref="Instance"/>.</summary>
    public static T? getInstance()
    {
        if (_instance.IsAlive())
        {
            return _instance;
        }
        lock (_lock)
        {
            createInstance();
        }
        return _instance;
    }

    /// <summary>Test hook: forgets the instance of this <typeparamref name="T"/>.</summary>
    internal static void ResetForTests() => _instance = null;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private static void createInstance()
    {
        if (_instance.IsAlive())
        {
            return;
        }
        _instance = FindObjectOfType<T>();
        if (_instance.IsAlive())
        {
            return;
        }
        var holder = SceneObject.Find("Singleton");
        if (!holder.IsAlive())
        {
            // Stays none; the next call looks again.
            LLog.LogRed("There is no Singleton object in the scene");
            return;
        }
        _instance = holder.AddComponent<T>();
    }
}

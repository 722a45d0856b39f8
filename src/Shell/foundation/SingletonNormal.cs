/// <summary>
/// A plain object with one instance per <typeparamref name="T"/>, created on first use and kept until
/// <see cref="ForceDestroy"/>. Takes no lock.
/// </summary>
public abstract class SingletonNormal<T> where T : SingletonNormal<T>, new()
{
    private static T? _instance;

    /// <summary>The instance, created (and its <see cref="InternalInit"/> run) on first use.</summary>
    public static T Instance
    {
        get
        {
            if (_instance is null)
            {
                // Stored before the hook runs, so a hook that reads Instance gets this one.
                _instance = new T();
                _instance.InternalInit();
            }
            return _instance;
        }
    }

    /// <summary>Whether an instance exists.</summary>
    public static bool IsCreate => _instance is not null;

    /// <summary>Lets the instance (when there is one) forget itself.</summary>
    public static void ForceDestroy() => _instance?.OnSelfDestroy();

    /// <summary>Runs once, right after the instance is created. Empty here.</summary>
    protected virtual void InternalInit()
    {
    }

    /// <summary>Forgets the instance; the next <see cref="Instance"/> creates a new one.</summary>
    protected virtual void OnSelfDestroy() => _instance = null;
}

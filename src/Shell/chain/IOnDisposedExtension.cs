/// <summary>
/// Disposal listeners per object: listeners added to an object are called once, in the order added, when it
/// announces its disposal, and then forgotten. Main thread only.
/// </summary>
public static class IOnDisposedExtension
{
    private static readonly Dictionary<IOnDisposed, Action> _onDisposed = new(ReferenceEqualityComparer.Instance);

    /// <summary>Adds a listener for the next announcement of <paramref name="self"/>; a null listener is ignored.</summary>
    public static void ListenOnDisposed(this IOnDisposed self, Action action)
    {
        ArgumentNullException.ThrowIfNull(self);
        if (action is null)
        {
            return;
        }
        _onDisposed[self] = _onDisposed.TryGetValue(self, out var entry) ? entry + action : action;
    }

    /// <summary>
    /// Calls the listeners of <paramref name="self"/> in the order added and forgets them; listeners added while
    /// they run are forgotten with them. Every listener runs even when one throws; the exception (several: an
    /// <see cref="AggregateException"/>) reaches the caller after the last one.
    /// </summary>
    public static void OnDisposed(this IOnDisposed self)
    {
        ArgumentNullException.ThrowIfNull(self);
        if (!_onDisposed.TryGetValue(self, out var entry))
        {
            return;
        }
        List<Exception>? failures = null;
        try
        {
            if (entry.HasSingleTarget)
            {
                Call(entry, ref failures);
            }
            else
            {
                foreach (var listener in entry.GetInvocationList())
                {
                    Call((Action)listener, ref failures);
                }
            }
        }
        finally
        {
            _onDisposed.Remove(self);
        }
        if (failures is not null)
        {
            if (failures.Count == 1)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failures[0]);
            }
            throw new AggregateException(failures);
        }
    }

    /// <summary>Objects that have listeners waiting. Main thread.</summary>
    internal static int ListenedCount => _onDisposed.Count;

    internal static void ResetForTests() => _onDisposed.Clear();

    private static void Call(Action listener, ref List<Exception>? failures)
    {
        try
        {
            listener();
        }
        catch (Exception e)
        {
            // One failing listener must not keep the others (owned chains' cancels) from running.
            (failures ??= new List<Exception>()).Add(e);
        }
    }
}

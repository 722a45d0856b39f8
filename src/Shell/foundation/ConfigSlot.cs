/// <summary>
/// The configuration in use of one kind: the one given to <see cref="Use"/>, else the default loaded at first use;
/// <see cref="Reset"/> forgets it. Any thread.
/// </summary>
internal sealed class ConfigSlot<T> where T : class
{
    private readonly object _gate = new();
    private readonly Func<T> _loadDefault;
    private T? _current;

    public ConfigSlot(Func<T> loadDefault) => _loadDefault = loadDefault;

    public T Current
    {
        get
        {
            lock (_gate)
            {
                return _current ??= _loadDefault();
            }
        }
    }

    public void Use(T config)
    {
        ArgumentNullException.ThrowIfNull(config);
        lock (_gate)
        {
            _current = config;
        }
    }

    public void Reset()
    {
        lock (_gate)
        {
            _current = null;
        }
    }
}

namespace Engine.Lua.Modules;

/// <summary>
/// What every function of one VM's pb module shares (its one upvalue): the current <see cref="PbState"/>, the
/// states a script keeps aside with <c>pb.state()</c>, and the host's loader for <c>loadfile</c> and <c>io.read</c>.
/// </summary>
internal sealed class PbContext
{
    private readonly Dictionary<long, PbState> _states = new();
    private long _nextId = 1;

    public PbContext(Func<string, byte[]?> loader)
    {
        Loader = loader;
        Current = new PbState();
        CurrentId = Keep(Current);
    }

    /// <summary>Module name in, bytes out (null when there is no such file); the only way pb reaches a file.</summary>
    public Func<string, byte[]?> Loader { get; }

    public PbState Current { get; private set; }

    public long CurrentId { get; private set; }

    /// <summary>Makes the state with <paramref name="id"/> current (a new empty one for 0); returns the old id.</summary>
    public long Swap(long id)
    {
        var old = CurrentId;
        if (id == 0)
        {
            Current = new PbState();
            CurrentId = Keep(Current);
        }
        else
        {
            Current = _states.TryGetValue(id, out var state) ? state : throw new ArgumentException("pb.state: that state was freed");
            CurrentId = id;
        }
        return old;
    }

    /// <summary>Drops a state no script holds any more (never the current one).</summary>
    public void Free(long id)
    {
        if (id != CurrentId)
        {
            _states.Remove(id);
        }
    }

    private long Keep(PbState state)
    {
        var id = _nextId++;
        _states.Add(id, state);
        return id;
    }
}

using Engine.Lua;

/// <summary>
/// One script table bound to an object as if it were a component, with its "Awake", "OnEnable", "OnDisable" and
/// "OnDestroy" functions read once at <see cref="Init"/>. Main thread only.
/// </summary>
[ScriptVisible]
public class CLuaComponent
{
    /// <summary>A table function: gets its own table (the script's self).</summary>
    public delegate void LuaComponentDelegate(LuaTableRef table);

    private LuaTableRef? _table;
    private int _id;
    private LuaComponentDelegate? _funcAwake;
    private LuaComponentDelegate? _funcOnEnable;
    private LuaComponentDelegate? _funcOnDisable;
    private LuaComponentDelegate? _funcOnDestroy;

    // The function references behind the delegates, released with the table.
    private readonly List<LuaFunctionRef> _functions = new(4);

    public LuaTableRef? Table => _table;

    public int Id => _id;

    /// <summary>Stores the id and table, then reads its four lifecycle functions (absent ones stay none).</summary>
    public void Init(int id, LuaTableRef table)
    {
        ArgumentNullException.ThrowIfNull(table);
        _id = id;
        _table = table;
        _funcAwake = Read(table, "Awake");
        _funcOnEnable = Read(table, "OnEnable");
        _funcOnDisable = Read(table, "OnDisable");
        _funcOnDestroy = Read(table, "OnDestroy");
    }

    public void Awake() => Call(_funcAwake);

    public void OnEnable() => Call(_funcOnEnable);

    public void OnDisable() => Call(_funcOnDisable);

    /// <summary>Calls "OnDestroy" when present, then releases the table and its functions.</summary>
    public void OnDestroy()
    {
        try
        {
            Call(_funcOnDestroy);
        }
        finally
        {
            Release();
        }
    }

    /// <summary>Drops the functions and releases the host's reference to the table, calling nothing.</summary>
    internal void Release()
    {
        _funcAwake = _funcOnEnable = _funcOnDisable = _funcOnDestroy = null;
        foreach (var function in _functions)
        {
            function.Dispose();
        }
        _functions.Clear();
        _table?.Dispose();
        _table = null;
    }

    private void Call(LuaComponentDelegate? function)
    {
        if (function is not null && _table is not null)
        {
            function(_table);
        }
    }

    private LuaComponentDelegate? Read(LuaTableRef table, string name)
    {
        var function = table.GetFunction(name);
        if (function is null)
        {
            return null;
        }
        _functions.Add(function);
        return function.ToDelegate<LuaComponentDelegate>();
    }
}

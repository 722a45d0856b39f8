using Engine.Core;
using Engine.Lua;

/// <summary>
/// Binds script tables to its object under integer ids and forwards the object's wake, enable, disable and destroy
/// steps (engine lifecycle phases) to each table in insertion order. Each pass walks a copy of the entries, so a table
/// function may add or replace tables meanwhile. Main thread only.
/// </summary>
[ScriptVisible]
public class LuaComponentMgr : Behaviour
{
    // Insertion order with in-place replacement: a list of ids beside the map.
    private readonly Dictionary<int, CLuaComponent> _componentDict = new();
    private readonly List<int> _order = new();
    private bool _awaked;
    private bool _enabled;

    /// <summary>The object's manager, added when missing.</summary>
    public static LuaComponentMgr CreateOrGet(SceneObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.AddMissingComponent<LuaComponentMgr>();
    }

    /// <summary>The manager of the transform's object, added when missing.</summary>
    public static LuaComponentMgr CreateOrGet(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.AddMissingComponent<LuaComponentMgr>();
    }

    /// <summary>
    /// Binds <paramref name="table"/> under <paramref name="id"/>; a table already there is released without a call.
    /// On a woken manager the new table gets "Awake" and "OnEnable" now, and "OnDisable" too when the manager is disabled.
    /// </summary>
    public CLuaComponent AddLuaComponent(int id, LuaTableRef table)
    {
        var component = new CLuaComponent();
        component.Init(id, table);
        if (_componentDict.TryGetValue(id, out var replaced))
        {
            if (!ReferenceEquals(replaced.Table, table))
            {
                replaced.Release();
            }
        }
        else
        {
            _order.Add(id);
        }
        _componentDict[id] = component;
        if (!_awaked)
        {
            return component;
        }
        component.Awake();
        component.OnEnable();
        if (!_enabled)
        {
            component.OnDisable();
        }
        return component;
    }

    /// <summary>The table bound under <paramref name="id"/>, or none.</summary>
    public LuaTableRef? GetLuaComponentSelf(int id) => _componentDict.TryGetValue(id, out var component) ? component.Table : null;

    protected override void Awake()
    {
        _awaked = true;
        foreach (var component in Snapshot())
        {
            component.Awake();
        }
    }

    protected override void OnEnable()
    {
        if (_enabled)
        {
            return;
        }
        _enabled = true;
        foreach (var component in Snapshot())
        {
            component.OnEnable();
        }
    }

    protected override void OnDisable()
    {
        if (!_enabled)
        {
            return;
        }
        _enabled = false;
        foreach (var component in Snapshot())
        {
            component.OnDisable();
        }
    }

    protected override void OnDestroy()
    {
        try
        {
            foreach (var component in Snapshot())
            {
                component.OnDestroy();
            }
        }
        finally
        {
            _componentDict.Clear();
            _order.Clear();
        }
    }

    private CLuaComponent[] Snapshot()
    {
        var components = new CLuaComponent[_order.Count];
        for (var i = 0; i < components.Length; i++)
        {
            components[i] = _componentDict[_order[i]];
        }
        return components;
    }
}

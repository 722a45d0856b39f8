using Engine.Core;
using Engine.Lua;

/// <summary>
/// The one Lua interpreter of the app: loads the scripts from the asset package, registers the native modules, runs
/// the entry script and its start-up calls, then calls the scripts every frame (update phase) and on focus and pause
/// changes. Created lazily on the SDK manager's object. Main thread only; the interpreter lives as long as the process.
/// </summary>
public partial class LuaSvrManagerNew : Behaviour
{
    internal const string EntryScript = "make.lua";
    internal static readonly string[] ProtoFiles = ["define.pd", "cs.pd", "sc.pd"];
    internal static readonly string[] NativeModules = ["rapidjson", "lpeg", "pb", "ffi"];

    private static readonly object _lock = new();
    private static LuaSvrManagerNew? _instance;

    private LuaVm? _luaEnv;
    private LuaFunctionRef? _funcLuaLoop;
    private LuaFunctionRef? _onApplicationFocus;
    private LuaFunctionRef? _onApplicationPause;
    private LuaFunctionRef? _loginEnterFunc;
    private bool _luaLoaded;

    /// <summary>The host, created on first use (see <see cref="getInstance"/>).</summary>
    [ScriptVisible]
    public static LuaSvrManagerNew? Instance => getInstance();

    /// <summary>
    /// The longest real time one call into the scripts may run before it ends in a Lua error (see
    /// <see cref="LuaVm.CallTimeLimit"/>; 5 s by default, zero is no limit). Read when the interpreter is created.
    /// Set from the command line (--lua-call-limit).
    /// </summary>
    public static TimeSpan CallTimeLimit { get; set; } = LuaVm.DefaultCallTimeLimit;

    /// <summary>The interpreter; none before <see cref="initialize"/>.</summary>
    public LuaVm? LuaEnv => _luaEnv;

    /// <summary>True once the schemas were handed to the scripts.</summary>
    internal bool LuaLoaded => _luaLoaded;

    /// <summary>The host: the first active one in the loaded scenes, else one added to the SDK manager's object.</summary>
    [ScriptVisible]
    public static LuaSvrManagerNew? getInstance()
    {
        if (_instance.IsAlive())
        {
            return _instance;
        }
        lock (_lock)
        {
            CreateInstance();
        }
        return _instance;
    }

    /// <summary>Finds or creates the host when there is none; call under the lock.</summary>
    public static void CreateInstance()
    {
        if (_instance.IsAlive())
        {
            return;
        }
        _instance = FindObjectOfType<LuaSvrManagerNew>();
        if (_instance.IsAlive())
        {
            return;
        }
        var sdk = Singleton<sdk.SDKManager>.getInstance();
        _instance = sdk.IsAlive() ? sdk.SceneObject.AddComponent<LuaSvrManagerNew>() : null;
    }

    /// <summary>Builds the interpreter and runs the scripts' start-up (game start, once). A later call only logs.</summary>
    public void initialize()
    {
        // A second interpreter would run the entry script again next to the first.
        if (_luaEnv is not null)
        {
            LLog.LogRed("LuaEnv已经初始化，忽略重复的initialize调用");
            return;
        }
        InitInternal();
    }

    /// <summary>Calls the scripts' "LoginEnter"; fails with a null-reference error when the scripts have none.</summary>
    [ScriptVisible]
    public void DoLuaLoginLogic() => Required(_loginEnterFunc, "LoginEnter").Invoke();

    /// <summary>Forwards a focus change to "OnApplicationFocus" when the scripts have it.</summary>
    public void CallLuaOnApplicationFocus(bool flag) => _onApplicationFocus?.Invoke(flag);

    /// <summary>Forwards a pause change to "OnApplicationPause" when the scripts have it.</summary>
    public void CallLuaOnApplicationPause(bool flag) => _onApplicationPause?.Invoke(flag);

    /// <summary>Test hook: forgets the host (the engine host of a test is gone with its objects).</summary>
    internal static void ResetForTests() => _instance = null;

    protected override void Update()
    {
        if (_luaEnv is null)
        {
            return;
        }
        Required(_funcLuaLoop, "LuaLoop").Invoke(Time.DeltaTime);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
        DropHooks();
    }

    // A late focus or pause change must reach no script.
    protected override void OnApplicationQuit() => DropHooks();

    private void DropHooks()
    {
        _onApplicationFocus?.Dispose();
        _onApplicationFocus = null;
        _onApplicationPause?.Dispose();
        _onApplicationPause = null;
    }

    /// <summary>A mandatory script function: its absence is a null-reference error at the call that needs it.</summary>
    private static LuaFunctionRef Required(LuaFunctionRef? function, string name) =>
        function ?? throw new NullReferenceException($"the script global \"{name}\" is not a function");
}

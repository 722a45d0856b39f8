using System.Globalization;
using Engine.Assets;
using Engine.Tasks;

/// <summary>
/// Brings the content package up to date before the scripts start: one chain of state entries per start (or retry),
/// Initializing, then in a Build run CheckingPatch, UpdatingPatch and Downloading, ending in Completed or Failed.
/// The states call <see cref="ChangeState"/> as their last step and await it, so the calls nest. A plain object made
/// by the start sequence; main thread only, every await resumes in the update timing.
/// </summary>
public sealed partial class HotUpdateMachine
{
    private readonly HotUpdateContext _context;
    private readonly HotUpdateCallbacks _callbacks;
    private readonly Dictionary<HotUpdateState, IHotUpdateState> _stateNodes;
    private IHotUpdateState? _currentStateNode;

    /// <summary>
    /// Makes the context and hooks, recreates the package manager with an empty "DefaultPackage" as its default
    /// package, makes the six states and starts the blacklist download without waiting. Main thread, after the
    /// package manager was initialised once.
    /// </summary>
    public HotUpdateMachine()
        : this(BlackListTimeoutSeconds)
    {
    }

    internal HotUpdateMachine(int blackListTimeoutSeconds)
    {
        _blackListTimeoutSeconds = blackListTimeoutSeconds;
        _context = new HotUpdateContext();
        _callbacks = new HotUpdateCallbacks();
        _stateNodes = new Dictionary<HotUpdateState, IHotUpdateState>();
        _ResetAndCreatePackage();
        _InitializeStateNodes();
        DwonloadBlackList().Forget();
    }

    /// <summary>The state entered last; None until the first start. Written only by the machine.</summary>
    public HotUpdateState CurrentState { get; private set; }

    public RUN_MODE Mode => _context.RunMode;

    public string PackageName => _context.PackageName;

    public Action<HotUpdateState, string?>? OnProgressChanged
    {
        get => _callbacks.OnProgressChanged;
        set => _callbacks.OnProgressChanged = value;
    }

    public Action? OnCompleted
    {
        get => _callbacks.OnCompleted;
        set => _callbacks.OnCompleted = value;
    }

    public Action<string>? OnFailed
    {
        get => _callbacks.OnFailed;
        set => _callbacks.OnFailed = value;
    }

    public Action<int, int, long, long>? OnDownloadProgress
    {
        get => _callbacks.OnDownloadProgress;
        set => _callbacks.OnDownloadProgress = value;
    }

    public Action<string, long>? OnStartDownloadFile
    {
        get => _callbacks.OnStartDownloadFile;
        set => _callbacks.OnStartDownloadFile = value;
    }

    public Action<bool>? OnDownloadOver
    {
        get => _callbacks.OnDownloadOver;
        set => _callbacks.OnDownloadOver = value;
    }

    public Action<string, string>? OnDownloadError
    {
        get => _callbacks.OnDownloadError;
        set => _callbacks.OnDownloadError = value;
    }

    public Func<long, bool>? WaitCanDownload
    {
        get => _callbacks.WaitCanDownload;
        set => _callbacks.WaitCanDownload = value;
    }

    internal HotUpdateContext Context => _context;

    /// <summary>True while a chain runs: Initializing was entered and neither Completed nor Failed since.</summary>
    internal bool IsRunning => CurrentState is not (HotUpdateState.None or HotUpdateState.Completed or HotUpdateState.Failed);

    /// <summary>
    /// Runs one hot update with a reset context; completes once the chain has entered Completed or Failed and that
    /// state's work is done. Refused with a log line while a chain runs.
    /// </summary>
    public async Task Start(RUN_MODE runMode)
    {
        if (IsRunning)
        {
            LLog.LogRed("[HotUpdateMachine] 状态机正在运行中，无法重复启动");
            return;
        }
        _context.RunMode = runMode;
        _context.Reset();
        CurrentState = HotUpdateState.None;
        // The previous run's last state gets no exit.
        _currentStateNode = null;
        try
        {
            await ChangeState(HotUpdateState.Initializing, null);
        }
        catch (Exception e)
        {
            LLog.LogRed("[HotUpdateMachine] 执行异常: " + e.Message);
            await ChangeState(HotUpdateState.Failed, e.Message);
        }
    }

    /// <summary>
    /// Enters a state: exit of the old one, the progress hook, then the new state's work, awaited. Entering the current
    /// state does nothing. A retry (Initializing) while a chain runs is ignored with a log line, so two chains never
    /// run side by side with two downloaders on one cache.
    /// </summary>
    public async Task ChangeState(HotUpdateState newState, string? message)
    {
        if (CurrentState == newState)
        {
            return;
        }
        if (newState == HotUpdateState.Initializing && IsRunning)
        {
            LLog.LogRed(string.Format(CultureInfo.InvariantCulture, "[HotUpdateMachine] 热更新正在进行中({0})，忽略重试", CurrentState));
            return;
        }
        LLog.LogGreen(string.Format(CultureInfo.InvariantCulture, "[HotUpdateMachine] 切换状态: {0} -> {1}", CurrentState, newState));
        _currentStateNode?.OnExit();
        CurrentState = newState;
        _currentStateNode = _stateNodes.GetValueOrDefault(newState);
        if (newState == HotUpdateState.Failed && !string.IsNullOrEmpty(message))
        {
            _context.ErrorMessage = message;
        }
        _callbacks.OnProgressChanged?.Invoke(newState, message);
        if (_currentStateNode is not null)
        {
            await _currentStateNode.OnEnter();
        }
    }

    /// <summary>Test hook: puts a state object in place of the one of its <see cref="IHotUpdateState.StateType"/>.</summary>
    internal void ReplaceStateNodeForTests(IHotUpdateState node) => _stateNodes[node.StateType] = node;

    private void _ResetAndCreatePackage()
    {
        HotUpdateBuildinFileQuery.Initialize();
        if (AssetSystem.ContainsPackage(PackageName))
        {
            AssetSystem.DestroyPackage(PackageName);
        }
        AssetSystem.Destroy();
        AssetSystem.Initialize();
        var package = AssetSystem.CreatePackage(PackageName);
        AssetSystem.SetDefaultPackage(package);
    }

    private void _InitializeStateNodes()
    {
        IHotUpdateState[] states =
        [
            new InitializingState(this, _context, _callbacks),
            new CheckingPatchState(this, _context, _callbacks),
            new UpdatingPatchState(this, _context, _callbacks),
            new DownloadingState(this, _context, _callbacks),
            new CompletedState(this, _context, _callbacks),
            new FailedState(this, _context, _callbacks),
        ];
        foreach (var state in states)
        {
            _stateNodes[state.StateType] = state;
        }
    }
}

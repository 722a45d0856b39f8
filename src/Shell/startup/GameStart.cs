using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The entry component of the start-up scene: takes the app from launch to the moment the scripts lead (consent,
/// hot update, SDK initialisation, game start), then pumps the game-server client every frame and forwards pause,
/// focus and quit. The start sequence runs at most once per process. Main thread; every await resumes in the update
/// timing.
/// </summary>
public class GameStart : Behaviour
{
    internal static string ClickSoundPath => ResDefine.EffectSoundFolder + "/click.mp3";

    internal const float NoticeFadeSeconds = 2.7f;
    internal const double ConsentCheckDelaySeconds = 0.2;

    private static IStartupServices _services = new DefaultStartupServices();

    /// <summary>The entry component, set when it is created.</summary>
    public static GameStart? Instance;

    public VersionUpdateMono? VersionUpdateMono;
    public PreLuaLogic? preLuaLogic;
    private bool _isInit;
    public SceneObject? loading;
    private HotUpdateMachine? _machine;
    public Image? fangChenMi;

    private readonly CancellationTokenSource _destroyed = new();
    private Action<string?, string?, Action?>? _errorRoute;

    /// <summary>The subsystems the start-up calls into; replaced as they land (and by tests).</summary>
    public static IStartupServices Services
    {
        get => _services;
        set => _services = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The start sequence: loading view, hot update (until Completed, through any retries), default package, consent UI
    /// gone, SDK initialisation, game start. A request after it has begun is ignored. An exception ends it with the
    /// loading view still shown, logged at error level.
    /// </summary>
    public async Task SartAsync()
    {
        if (_isInit)
        {
            return;
        }
        if (loading.IsAlive())
        {
            loading.SetActive(true);
        }
        _isInit = true;
        var token = _destroyed.Token;
        try
        {
            var settings = SDKConfigSO.GetSO();
            LLog.LogGreen(string.Format(CultureInfo.InvariantCulture,
                "开始初始化.当前资源运行模式：{0}  当前包运行模式：{1} 当前渠道:{2},渠道ID:{3} 程序版本：{4} ",
                settings.runMode, settings.mode, settings.quDaoType, settings.Current.quDaoID, VersionService.CurrentVersion));
            await Services.InitializePackageManager();
            token.ThrowIfCancellationRequested();
            var machine = Services.CreateHotUpdate();
            _machine = machine;
            if (VersionUpdateMono.IsAlive())
            {
                VersionUpdateMono.RegisterHotUpdateEvent(machine);
            }
            await machine.Start(settings.runMode);
            while (machine.CurrentState != HotUpdateState.Completed)
            {
                await FrameTask.NextFrame(token);
            }
            token.ThrowIfCancellationRequested();
            Services.ResetPackage();
            if (preLuaLogic.IsAlive())
            {
                Destroy(preLuaLogic.SceneObject);
            }
            preLuaLogic = null;
            LLog.LogGreen("SDKManager初始化");
            await Services.InitializeSdk();
            token.ThrowIfCancellationRequested();
            LLog.LogGreen("资源准备完成");
            await DoGameLogic();
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The start-up scene went away mid-sequence.
        }
        catch (Exception e)
        {
            // Started without waiting, so nobody observes the task: say here why the start-up stopped.
            EngineConsole.LogError($"[GameStart] 启动流程中断: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The game start: click sound, frame rate, script host, then the scripts' login entry. Gives true.</summary>
    public async Task<bool> DoGameLogic()
    {
        var clip = await Services.LoadClickSound(ClickSoundPath);
        UIEventListener.SetPlaySound(clip);
        LLog.LogGreen("初始化引擎设置");
        // The desktop has no screen sleep to switch off; the frame rate is the part that applies.
        UtilTools.SetFPS(FPSLevel.Normal);
        LLog.LogGreen("Lua初始化");
        Services.StartScripts();
        LLog.LogGreen("开始走登录账号逻辑");
        if (loading.IsAlive())
        {
            loading.SetActive(false);
        }
        Services.CallLoginEntry();
        return true;
    }

    /// <summary>Starts <see cref="SartAsync"/> without waiting.</summary>
    public void StartGame() => SartAsync().Forget();

    /// <summary>Re-enters Initializing on the machine of this start, when there is one.</summary>
    public void RetryHotUpdate() => _machine?.ChangeState(HotUpdateState.Initializing, null).Forget();

    /// <summary>The empty object the SDK manager and the script host are added to on first use.</summary>
    public void InstantiateMainComponent() => _ = new SceneObject("Singleton");

    /// <summary>Opens the channel's privacy page in the browser.</summary>
    public static void OpenPrivacyUrl() => OpenAgreementPage("/LDMRVX_Other/{0}_Privacy.html");

    /// <summary>Opens the channel's user-agreement page in the browser.</summary>
    public static void OpenUserUrl() => OpenAgreementPage("/LDMRVX_Other/{0}_User.html");

    /// <summary>The frame rate at 60 (no caller; <see cref="DoGameLogic"/> does the same).</summary>
    public static void InitializeEngine() => UtilTools.SetFPS(FPSLevel.Normal);

    protected override void Awake()
    {
        VersionService.Init(SDKConfigSO.GetSO().runMode);
        Application.RunInBackground = true;
        Instance = this;
        if (VersionUpdateMono.IsAlive())
        {
            // Read at each call: the consent UI is destroyed part-way through the start, and later tips are dropped.
            _errorRoute = (text, button, callback) =>
            {
                if (preLuaLogic.IsAlive())
                {
                    preLuaLogic.ShowPanelTipWithBtn(text, button, callback);
                }
            };
            VersionUpdateMono.errorCallback += _errorRoute;
        }
        if (loading.IsAlive())
        {
            loading.SetActive(false);
        }
        InstantiateMainComponent();
        OtherConfigSo.DownloadOtherConfig().Forget();
    }

    protected override void Start() => StartRoutine(_destroyed.Token).Forget();

    protected override void Update() => Services.PumpNetwork();

    protected override void OnApplicationPause(bool paused) => Services.ForwardPause(paused);

    protected override void OnApplicationFocus(bool hasFocus) => Services.ForwardFocus(hasFocus);

    // The engine keeps no crash-report list, so the network is all there is to close.
    protected override void OnApplicationQuit() => Services.CloseNetwork();

    protected override void OnDestroy()
    {
        _destroyed.Cancel();
        if (_errorRoute is not null && VersionUpdateMono.IsAlive())
        {
            VersionUpdateMono.errorCallback -= _errorRoute;
        }
        _errorRoute = null;
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    internal static void ResetForTests()
    {
        Instance = null;
        _services = new DefaultStartupServices();
    }

    private async Task StartRoutine(CancellationToken token)
    {
        var notice = fangChenMi;
        if (notice.IsAlive())
        {
            Tweens.To(() => notice.Color.A, a => notice.Color = notice.Color with { A = a }, 1f, NoticeFadeSeconds)
                .SetLink(notice)
                .OnComplete(() =>
                {
                    if (notice.IsAlive())
                    {
                        notice.SceneObject.SetActive(false);
                    }
                });
        }
        if (await FrameTask.Delay(ConsentCheckDelaySeconds, cancellationToken: token).SuppressCancellationThrow())
        {
            return;
        }
        if (PreLuaLogic.IsAgree())
        {
            StartGame();
        }
    }

    private static void OpenAgreementPage(string pathFormat)
    {
        var settings = SDKConfigSO.GetSO();
        var path = string.Format(CultureInfo.InvariantCulture, pathFormat, settings.Current.quDaoID);
        UrlOpener.Open("https://" + settings.agreementWebHost + path);
    }
}

using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

/// <summary>
/// The launch version view: the version label, the download area (progress bar and text) and the hot update's
/// errors, shown through <see cref="errorCallback"/> on the consent UI's tip panel with a retry button. It takes the
/// hot-update machine's six hooks. Its handlers ignore calls once the view is destroyed. Main thread.
/// </summary>
public class VersionUpdateMono : Behaviour
{
    /// <summary>Bytes per MB.</summary>
    public const float B2MB = 1048576.0f;

    public const string RetryLabel = "重试";

    public static readonly Dictionary<PlatformType, string> quDaoStr = new()
    {
        [PlatformType.Official] = "O",
        [PlatformType.DouYin] = "D",
        [PlatformType.IOS_DouYin] = "D",
        [PlatformType.KuaiShou] = "K",
        [PlatformType.IOS_KuaiShou] = "K",
        [PlatformType.BaiDu] = "B",
        [PlatformType.IOS_BaiDu] = "B",
    };

    public static readonly Dictionary<SDKManagerUrlMode, string> modeStr = new()
    {
        [SDKManagerUrlMode.Release] = "R",
        [SDKManagerUrlMode.Debug] = "D",
    };

    // EditorBuild has no letter: its number shows.
    public static readonly Dictionary<RUN_MODE, string> runModeStr = new()
    {
        [RUN_MODE.Local] = "R",
        [RUN_MODE.Build] = "B",
        [RUN_MODE.Develope] = "b",
    };

    public static readonly Dictionary<SpecialVersion, string> versionStrDict = new()
    {
        [SpecialVersion.Normal] = "N",
    };

    /// <summary>The view, set when it is created.</summary>
    public static VersionUpdateMono? Instance;

    /// <summary>The last label shown.</summary>
    public static string? VersionStr;

    public Text? _verionLabel;
    public Slider? _downloadSlider;
    public Text? _downloadText;
    public SceneObject? _downloadTipGo;
    public bool _canDownloadWhenNotWIFI = true;
    public bool _isWholeUpdateFinish;
    public HotUpdateMachine? _hotUpdateMachine;

    /// <summary>The tip route: (text, button label, click callback); all none hides the tip.</summary>
    public Action<string?, string?, Action?>? errorCallback;

    /// <summary>Sets the label to "&lt;version&gt;_" + channel, URL mode, run mode and special-version letters + the edition number (+ "I" on the iPhone player).</summary>
    public void UpdateVersion(string? version)
    {
        var settings = SDKConfigSO.GetSO();
        var label = new StringBuilder();
        label.Append(version).Append('_');
        Letter(label, quDaoStr, settings.quDaoType);
        Letter(label, modeStr, settings.mode);
        Letter(label, runModeStr, settings.runMode);
        Letter(label, versionStrDict, settings.specialVersion);
        label.Append(((int)settings.maJiaVersion).ToString(CultureInfo.InvariantCulture));
        if (PlayerPlatform.IsIPhonePlayer)
        {
            label.Append('I');
        }
        var text = label.ToString();
        if (_verionLabel.IsAlive())
        {
            _verionLabel.Content = text;
        }
        VersionStr = text;
        LLog.LogGreen("[VersionUpdateMono] 版本显示更新: " + text);
    }

    /// <summary>Sets the machine's six hooks to this view's handlers, replacing what was there.</summary>
    public void RegisterHotUpdateEvent(HotUpdateMachine machine)
    {
        ArgumentNullException.ThrowIfNull(machine);
        machine.OnProgressChanged = HotUpdateOnProgressChanged;
        machine.OnCompleted = OnHotUpdateCompleted;
        machine.OnFailed = OnHotUpdateFailed;
        machine.OnDownloadProgress = OnDownloadProgress;
        machine.OnDownloadError = OnDownloadErrorCallback;
        machine.WaitCanDownload = WaitCanDownload;
    }

    public void HotUpdateOnProgressChanged(HotUpdateState state, string? message)
    {
        if (IsDestroyed)
        {
            return;
        }
        LLog.LogGreen(string.Format(CultureInfo.InvariantCulture, "[VersionUpdateMono] 状态刷新：{0}", state) + message);
        switch (state)
        {
            case HotUpdateState.Initializing or HotUpdateState.CheckingPatch or HotUpdateState.UpdatingPatch:
                ShowTipOrError(false, null);
                break;
            case HotUpdateState.Downloading:
                ShowTipOrError(false, null);
                if (_downloadTipGo.IsAlive())
                {
                    _downloadTipGo.SetActive(true);
                }
                break;
        }
    }

    /// <summary>err: the tip with <paramref name="text"/> and the retry button; otherwise the tip hidden.</summary>
    public void ShowTipOrError(bool err, string? text)
    {
        if (errorCallback is null)
        {
            return;
        }
        if (err)
        {
            errorCallback(text, RetryLabel, TryAgain);
        }
        else
        {
            errorCallback(null, null, null);
        }
    }

    public void OnHotUpdateCompleted()
    {
        if (IsDestroyed)
        {
            return;
        }
        LLog.LogGreen("[VersionUpdateMono] 热更新完成");
        _isWholeUpdateFinish = true;
        UpdateVersion(VersionService.CurrentVersion?.ToString());
        if (_downloadTipGo.IsAlive())
        {
            _downloadTipGo.SetActive(false);
        }
        if (_downloadSlider.IsAlive())
        {
            _downloadSlider.Value = 0f;
        }
        if (_downloadText.IsAlive())
        {
            _downloadText.Content = string.Empty;
        }
    }

    public void OnHotUpdateFailed(string? message)
    {
        if (IsDestroyed)
        {
            return;
        }
        LLog.LogRed("[VersionUpdateMono] 热更新失败: " + message);
        errorCallback?.Invoke("网络不正常，请重试: ", RetryLabel, TryAgain);
    }

    public void OnDownloadProgress(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes)
    {
        if (IsDestroyed)
        {
            return;
        }
        var progress = totalDownloadBytes > 0 ? (float)currentDownloadBytes / totalDownloadBytes : 0f;
        if (_downloadSlider.IsAlive())
        {
            _downloadSlider.Value = progress;
        }
        if (_downloadText.IsAlive())
        {
            _downloadText.Content = string.Format(CultureInfo.InvariantCulture, "下载中 {0}/{1} ({2:F2}MB/{3:F2}MB)",
                currentDownloadCount, totalDownloadCount, currentDownloadBytes / B2MB, totalDownloadBytes / B2MB);
        }
        LLog.LogGreen(string.Format(CultureInfo.InvariantCulture, "[VersionUpdateMono] 下载进度: {0:P2} - {1}/{2}",
            progress, currentDownloadCount, totalDownloadCount));
    }

    /// <summary>The download permission: always granted (asking the user before a large download is not built).</summary>
    public bool WaitCanDownload(long totalDownloadBytes)
    {
        if (!_canDownloadWhenNotWIFI)
        {
            LLog.LogNet(string.Format(CultureInfo.InvariantCulture, "[VersionUpdateMono] 需要下载 {0:F2}MB，等待用户确认", totalDownloadBytes / B2MB));
        }
        return true;
    }

    public void OnDownloadErrorCallback(string fileName, string error)
    {
        if (IsDestroyed)
        {
            return;
        }
        LLog.LogRed("[VersionUpdateMono] 下载资源失败 - 文件: " + fileName + ", 错误: " + error);
        errorCallback?.Invoke("下载失败，请检查网络是否正常", RetryLabel, TryAgain);
    }

    /// <summary>Every retry button of this view: the machine re-enters Initializing.</summary>
    public void TryAgain()
    {
        EngineConsole.LogError("重试....");
        var start = GameStart.Instance;
        if (start.IsAlive())
        {
            start.RetryHotUpdate();
        }
    }

    /// <summary>Opens the full-app download in the browser and quits.</summary>
    public void QuitAndDownloadNew()
    {
        LLog.LogNet("[VersionUpdateMono] 引导用户下载新版本");
        var data = OtherConfigSo.GetSO().data;
        UrlOpener.Open(PlayerPlatform.IsIPhonePlayer ? data.GetIosUrl() : data.GetApkUrl());
        Application.Quit();
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => UpdateVersion(VersionService.CurrentVersion?.ToString());

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    internal static void ResetForTests()
    {
        Instance = null;
        VersionStr = null;
    }

    private static void Letter<T>(StringBuilder label, Dictionary<T, string> table, T value) where T : struct, Enum
    {
        if (table.TryGetValue(value, out var letter) && !string.IsNullOrEmpty(letter))
        {
            label.Append(letter);
        }
        else
        {
            label.Append(Convert.ToInt32(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
        }
    }
}

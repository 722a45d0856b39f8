using System.Globalization;
using System.Text.Json.Serialization;

/// <summary>
/// The build settings asset "SDKConfigSO": edition, channel, run mode, URL mode, game-server endpoints and download
/// roots, and every address derived from them. Getters recompute on every read. Main thread.
/// </summary>
public class SDKConfigSO
{
    public const string AssetName = "SDKConfigSO";

    // Read by the scripts only.
    public static bool UserWeb = true;
    public static string WebService = "客服url";
    public static string QQService = "QQ客服";

    public PlatformSO? platformSO;
    public PlatformType quDaoType = PlatformType.Official;
    public SDKManagerUrlMode mode = SDKManagerUrlMode.Debug;
    public SpecialVersion specialVersion = SpecialVersion.Normal;
    public RUN_MODE runMode = RUN_MODE.Develope;

    /// <summary>The edition of the downloaded configuration and text names, the full-app download and the version label.</summary>
    public MaJiaVersion maJiaVersion = MaJiaVersion.LDMRVX;

    /// <summary>The edition of the content-server folders and of the consent key.</summary>
    public MaJiaVersion hotUpdateMajia = MaJiaVersion.LDMRVX;

    public string webSocketIP = "127.0.0.1";
    public string webSocketPort = "9211";
    public string webSocketIpLocal = "127.0.0.1";
    public string webSocketPortLocal = "9211";
    public string webSocketDebug = "127.0.0.1";
    public string webSocketPortDebug = "9211";
    public bool useLocalIP = true;

    /// <summary>The release download root, ending in "/".</summary>
    public string downloadUrl = string.Empty;

    /// <summary>The debug download root, ending in "/".</summary>
    public string debugDownloadUrl = string.Empty;

    /// <summary>The maker's web host (host and optional port) of the channel's privacy and user-agreement pages.</summary>
    public string agreementWebHost = "127.0.0.1:8443";

    /// <summary>The asset, loaded once through the engine's settings assets; throws naming it when the app ships none.</summary>
    public static SDKConfigSO GetSO() => RequiredSettings.Load<SDKConfigSO>(AssetName);

    /// <summary>True for the edition LDMRVX.</summary>
    public static bool isQOVT => GetSO().maJiaVersion == MaJiaVersion.LDMRVX;

    /// <summary>The build's channel record.</summary>
    public SDKConfig Current =>
        platformSO?.current ?? throw new InvalidOperationException("the settings asset \"SDKConfigSO\" has no platformSO.current channel record");

    /// <summary>The LAN host when <see cref="useLocalIP"/>, else the release host in Release, else the debug host.</summary>
    // Not read from the asset: the settings reader matches names without case, and this one shadows webSocketIP.
    [JsonIgnore]
    public string WebSocketIP => useLocalIP ? webSocketIpLocal : mode == SDKManagerUrlMode.Release ? webSocketIP : webSocketDebug;

    /// <summary>The port of the pair <see cref="WebSocketIP"/> chose.</summary>
    [JsonIgnore]
    public string WebSocketPort => useLocalIP ? webSocketPortLocal : mode == SDKManagerUrlMode.Release ? webSocketPort : webSocketPortDebug;

    public string WebSocketFullIP => "ws://" + WebSocketIP + ":" + WebSocketPort + "/ws";

    public string PlatformStr => PlayerPlatform.IsIPhonePlayer ? "IOS" : "Android";

    public string ReleaseHotUpdateUrl => downloadUrl + Upper(hotUpdateMajia) + "_HotUpdate/" + PlatformStr;

    public string DebugHotUpdateUrl => debugDownloadUrl + Upper(hotUpdateMajia) + "_HotUpdate/" + PlatformStr;

    /// <summary>The package root's parent; the hot update appends its package folder.</summary>
    public string HotUpdateUrl => mode == SDKManagerUrlMode.Release ? ReleaseHotUpdateUrl : DebugHotUpdateUrl;

    /// <summary>The folder of the blacklist, the configuration and texts and the full-app download, in either URL mode.</summary>
    public string OtherFolderUrl => string.Format(CultureInfo.InvariantCulture, "{0}{1}_Other", downloadUrl, hotUpdateMajia);

    public string apkName => maJiaVersion.ToString().ToLowerInvariant();

    public string debugConfigFolderUrl => debugDownloadUrl + Upper(hotUpdateMajia) + "_Config/";

    public string debugGeneralConfigURR => debugConfigFolderUrl + "/" + Upper(hotUpdateMajia) + "_onlineConfig.json";

    public string OnlineConfigRelease() => "Release配置:" + OtherFolderUrl + "\n热更新配置:" + HotUpdateUrl;

    public string OnlineConfigDebug() => "Debug配置:" + debugGeneralConfigURR + "\n热更新配置:" + DebugHotUpdateUrl;

    private static string Upper(MaJiaVersion edition) => edition.ToString().ToUpperInvariant();
}

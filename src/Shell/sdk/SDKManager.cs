using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Platform;
using Engine.Tasks;
using sdk.local;

namespace sdk;

/// <summary>
/// Initialises the phone's SDKs at start-up (device id, phone-number login, the channel query and the channel's
/// attribution SDK), sends registration and purchase reports, and hands the activity's messages to the scripts'
/// <see cref="onSDKListner"/>. Lives on the start-up object, which <see cref="Init"/> renames "SDKManager" so the
/// activity's messages find it. Main thread; waits run in scaled time and resume in the update timing.
/// </summary>
public partial class SDKManager : Singleton<SDKManager>
{
    internal const float ChannelInterval = 0.3f;
    internal const float ChannelLimit = 1.2f;

    /// <summary>The scripts' listener: (event name, payload) for every forwarded activity message.</summary>
    public Action<string, string>? onSDKListner;

    private bool _isInit;
    private string? _quDaoStr;
    private SDKConfig? _sdkConfig;

    /// <summary>The channel text found at start-up; missing until the channel step ran (always off Android).</summary>
    public string? QuDaoStr => _quDaoStr;

    /// <summary>The build settings' channel record (the same object as <c>SDKConfigSO.Current</c>).</summary>
    public SDKConfig? SDKConfig => _sdkConfig;

    /// <summary>
    /// The start-up initialisation, once: a second call completes at once. Off Android it completes in the same frame
    /// after adding <see cref="LocalSDKListener"/>. Failures of the SDK steps warn and the start-up goes on.
    /// </summary>
    public async Task Init()
    {
        if (_isInit)
        {
            return;
        }
        SceneObject.Name = "SDKManager";
        _isInit = true;
        _sdkConfig = SDKConfigSO.GetSO().Current;
        try
        {
            AndroidClass.OAIDInit();
        }
        catch (Exception e)
        {
            EngineConsole.LogWarning("OAID初始化失败，将使用备用方案: " + e.Message);
        }
        SceneObject.AddComponent<LocalSDKListener>();
        if (!ActivityBridge.IsAndroid)
        {
            return;
        }
        await FrameTask.Delay(ChannelInterval);
        try
        {
            AndroidClass.JiGuangInit();
        }
        catch (Exception e)
        {
            EngineConsole.LogWarning("极光sdk初始化失败: " + e.Message);
        }
        try
        {
            var kind = SDKConfigSO.GetSO().quDaoType;
            var text = await GetChannel(kind);
            _quDaoStr = text;
            switch (kind)
            {
                case PlatformType.DouYin:
                    AndroidClass.JuLiangInit(text);
                    break;
                case PlatformType.KuaiShou:
                    AndroidClass.KuaiShouInit(text);
                    break;
                case PlatformType.BaiDu:
                    AndroidClass.BaiDuInit();
                    break;
            }
        }
        catch (Exception e)
        {
            EngineConsole.LogWarning("渠道SDK初始化失败: " + e.Message);
        }
    }

    public void JiGuangLogin() => AndroidClass.JiGuangLogin();

    public void JiGuangSmsLogin() => AndroidClass.JiGuangSmsLogin();

    public void WeChatInit(string appId) => AndroidClass.WeChatInit(appId);

    public void WeChatLogin() => AndroidClass.WeChatLogin();

    public void OAIDInit() => AndroidClass.OAIDInit();

    public string? GetOAID() => AndroidClass.GetOAID();

    public static string? GetKuaiShouChannel() => AndroidClass.GetKuaiShouChannel();

    public static string? GetDouYinChannel() => AndroidClass.GetDouYinChannel();

    public void RequestTrackingAuthorization_iOS()
    {
    }

    public string GetIDFA() => string.Empty;

    public void ReportRegister()
    {
        EngineConsole.Log("上报注册===");
        switch (SDKConfigSO.GetSO().quDaoType)
        {
            case PlatformType.DouYin:
                EngineConsole.Log("上报注册===巨量");
                AndroidClass.JuLiangReportRegister();
                break;
            case PlatformType.KuaiShou:
                EngineConsole.Log("上报注册===快手");
                AndroidClass.KuaiShouReportRegister();
                break;
            case PlatformType.BaiDu:
                EngineConsole.Log("上报注册===百度");
                AndroidClass.BaiDuReportRegister();
                break;
        }
    }

    public void ReportPurchaseKuaiShou(int value)
    {
        EngineConsole.Log("上报购买===");
        if (SDKConfigSO.GetSO().quDaoType == PlatformType.KuaiShou)
        {
            EngineConsole.Log("上报购买===快手");
            AndroidClass.KuaiShouReportPurchase(value);
        }
    }

    public void ReportPurchaseDouYin(string type, string name, string id, string channel, bool isSuccess, int price)
    {
        if (SDKConfigSO.GetSO().quDaoType == PlatformType.DouYin)
        {
            EngineConsole.Log("上报购买===巨量");
            AndroidClass.JuLiangReportPurchase(type, name, id, 1, channel, "¥", isSuccess, price);
        }
    }

    public void ReportPurchaseBaiDu(int value)
    {
        EngineConsole.Log("上报购买===");
        if (SDKConfigSO.GetSO().quDaoType == PlatformType.BaiDu)
        {
            EngineConsole.Log(string.Format(CultureInfo.InvariantCulture, "上报购买===百度: {0}", value));
            AndroidClass.BaiDuReportPurchase(value);
        }
    }

    /// <summary>Calls the scripts' listener at once when it is set; otherwise the message is dropped.</summary>
    internal void Forward(string eventName, string payload) => onSDKListner?.Invoke(eventName, payload);

    /// <summary>
    /// The channel text: the configured id for kinds without a channel SDK; otherwise up to four queries, each empty
    /// (or missing) answer followed by a wait, and the first run of ASCII digits taken as the channel id.
    /// </summary>
    private async Task<string> GetChannel(PlatformType kind)
    {
        var config = _sdkConfig!;
        if (kind is not (PlatformType.DouYin or PlatformType.KuaiShou or PlatformType.BaiDu))
        {
            return Id(config.quDaoID);
        }
        var elapsed = 0f;
        string? text = null;
        while (string.IsNullOrEmpty(text) && elapsed < ChannelLimit)
        {
            switch (kind)
            {
                case PlatformType.BaiDu:
                    text = AndroidClass.GetBaiDuChannel();
                    await FrameTask.Delay(0.1f);
                    break;
                case PlatformType.KuaiShou:
                    text = AndroidClass.GetKuaiShouChannel();
                    break;
                default:
                    text = AndroidClass.GetDouYinChannel();
                    break;
            }
            EngineConsole.Log(string.Format(CultureInfo.InvariantCulture, "获取{0}渠道中.....", kind) + text);
            // A missing answer counts as empty: it waits and uses up the time like one, so the loop always ends.
            if (string.IsNullOrEmpty(text))
            {
                await FrameTask.Delay(ChannelInterval);
                elapsed += ChannelInterval;
            }
        }
        if (string.IsNullOrEmpty(text))
        {
            EngineConsole.Log(string.Format(CultureInfo.InvariantCulture, "获取{0}渠道失败，使用官方的渠道ID:{1}", kind, config.quDaoID));
            return Id(config.quDaoID);
        }
        // ASCII digits only, parsed with a range check: an overlong run or other scripts' digits fall back to the configured id.
        var digits = AsciiDigits().Match(text);
        if (digits.Success && int.TryParse(digits.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            config.quDaoID = id;
            EngineConsole.Log(string.Format(CultureInfo.InvariantCulture, "获取{0}渠道成功，渠道ID:{1}", kind, config.quDaoID));
            return text;
        }
        var result = Id(config.quDaoID);
        EngineConsole.Log(string.Format(CultureInfo.InvariantCulture, "获取{0}渠道失败，解析失败了。。。{1} 使用官方的渠道ID:{2}",
            kind, result, config.quDaoID));
        return result;
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex("[0-9]+")]
    private static partial Regex AsciiDigits();
}

/*
 * Reports to three ad-attribution SDKs by calling "UA_" methods on the Android activity through
 * CurrentActivity: start-up, registration, purchase and channel query for each. Every method
 * checks IsAndroid first; elsewhere it returns before any log line or bridge call, and the channel
 * queries give an empty string. App ids come from ConstDefine at the moment of the call, picked by
 * the edition in SDKConfigSO, so a value changed earlier is the one sent. No state is kept here,
 * and the report methods do not check that the matching init has run.
 */
using System.Globalization;
using Engine.Core;

public partial class AndroidClass
{
    /// <summary>Starts the DouYin attribution SDK with the edition's app id and the caller's channel text.</summary>
    public static void JuLiangInit(string channel)
    {
        if (!IsAndroid)
        {
            return;
        }
        // Three editions have an id of their own; any other value falls to the shared DouYinAppID.
        // An edition added without an arm here therefore reports under the shared id and raises no
        // error.
        var appId = SDKConfigSO.GetSO().maJiaVersion switch
        {
            MaJiaVersion.Pello => ConstDefine.PelloDouYinAppID,
            MaJiaVersion.Obrel => ConstDefine.ObrelDouYinAppID,
            MaJiaVersion.Quen => ConstDefine.QuenDouYinAppID,
            _ => ConstDefine.DouYinAppID,
        };
        // Only the log line masks the id; the activity receives it in full. The channel is logged
        // as given.
        EngineConsole.Log("初始化巨量引擎: " + SdkLogMask.Id(appId) + " " + channel);
        CurrentActivity.Call("UA_JuLiangInit", appId, channel);
    }

    public static void JuLiangReportRegister()
    {
        if (!IsAndroid)
        {
            return;
        }
        EngineConsole.Log("巨量上报注册");
        // The activity method is named by text, so the compiler checks neither the name nor the
        // arguments; a rename has to be made on both sides.
        CurrentActivity.Call("UA_JuLiangReportRegister");
    }

    /// <summary>
    /// Passes all eight values on in parameter order. A purchase with isSuccess false is sent too,
    /// and the amount goes out as given, with no unit conversion.
    /// </summary>
    public static void JuLiangReportPurchase(string productType, string productName, string productId, int quantity,
        string paymentChannel, string currency, bool isSuccess, int amount)
    {
        if (!IsAndroid)
        {
            return;
        }
        EngineConsole.Log("巨量上报购买");
        EngineConsole.Log(string.Format(CultureInfo.InvariantCulture, "巨量上报购买参数: {0} {1} {2} {3} {4} {5} {6} {7}",
            productType, productName, productId, quantity, paymentChannel, currency, isSuccess, amount));
        CurrentActivity.Call("UA_JuLiangReportPurchase",
            productType, productName, productId, quantity, paymentChannel, currency, isSuccess, amount);
    }

    /// <summary>The DouYin channel text, empty (or missing) while the SDK does not know it yet; "" off Android.</summary>
    public static string? GetDouYinChannel()
    {
        if (!IsAndroid)
        {
            return string.Empty;
        }
        EngineConsole.Log("获取抖音渠道");
        // The answer is returned as it comes, so a caller has to handle null as well as empty
        // text.
        return CurrentActivity.CallText("UA_GetDouYinChannel");
    }

    /// <summary>Starts the KuaiShou attribution SDK with the pair chosen by edition and the current channel id.</summary>
    public static void KuaiShouInit(string channel)
    {
        if (!IsAndroid)
        {
            return;
        }
        var appId = ConstDefine.KuaiShouAppID;
        var appName = ConstDefine.KuaiShouAppName;
        var settings = SDKConfigSO.GetSO();
        // Only Pello leaves the default pair, and the channel test counts only inside it. With
        // use10012 holding 10012, Pello on channel 10012 ends with the _10012 pair, Pello on any
        // other channel keeps the _Pello pair, and another edition on channel 10012 keeps the
        // default.
        if (settings.maJiaVersion == MaJiaVersion.Pello)
        {
            appId = ConstDefine.KuaiShouAppID_Pello;
            appName = ConstDefine.KuaiShouAppName_Pello;
            // Read now: at start-up this is the id the channel query has just put in place.
            if (use10012.Contains(settings.Current.quDaoID))
            {
                // Id and name are replaced together, so that the SDK never starts with the id of
                // one pair and the name of another.
                appId = ConstDefine.KuaiShouAppID_Pello_10012;
                appName = ConstDefine.KuaiShouAppName_Pello_10012;
            }
        }
        EngineConsole.Log("初始化快手: " + SdkLogMask.Id(appId) + " " + appName + " " + channel);
        CurrentActivity.Call("UA_KuaiShouInit", appId, appName, channel);
    }

    public static void KuaiShouReportRegister()
    {
        if (!IsAndroid)
        {
            return;
        }
        EngineConsole.Log("快手上报注册");
        CurrentActivity.Call("UA_KuaiShouRegisterSucc");
    }

    public static void KuaiShouReportPurchase(int value)
    {
        if (!IsAndroid)
        {
            return;
        }
        EngineConsole.Log("快手上报购买");
        // The value travels as text, 600 as "600", whereas BaiDuReportPurchase passes the integer
        // itself.
        CurrentActivity.Call("UA_KuaiShouReportPurchase", value.ToString(CultureInfo.InvariantCulture));
    }

    public static string? GetKuaiShouChannel()
    {
        if (!IsAndroid)
        {
            return string.Empty;
        }
        EngineConsole.Log("获取快手渠道");
        return CurrentActivity.CallText("UA_GetKuaiShouChannel");
    }

    /// <summary>Starts the BaiDu attribution SDK; a failure only warns.</summary>
    public static void BaiDuInit()
    {
        if (!IsAndroid)
        {
            return;
        }
        EngineConsole.Log("初始化百度");
        try
        {
            CurrentActivity.Call("UA_BaiDuInit");
        }
        catch (Exception e)
        {
            // The caller gets no sign of the failure and carries on as after a success. The BaiDu
            // report methods have no such guard, so their exceptions do reach the caller.
            EngineConsole.LogWarning("百度SDK初始化失败: " + e.Message);
        }
    }

    public static void BaiDuReportRegister()
    {
        if (!IsAndroid)
        {
            return;
        }
        EngineConsole.Log("百度上报注册");
        CurrentActivity.Call("UA_BaiDuRegisterSucc");
    }

    public static void BaiDuReportPurchase(int value)
    {
        if (!IsAndroid)
        {
            return;
        }
        EngineConsole.Log(string.Format(CultureInfo.InvariantCulture, "百度上报购买: {0}", value));
        CurrentActivity.Call("UA_BaiDuReportPurchase", value);
    }

    /// <summary>The configured channel id as text: the BaiDu kind has no channel query. "" off Android.</summary>
    public static string GetBaiDuChannel()
    {
        if (!IsAndroid)
        {
            return string.Empty;
        }
        EngineConsole.Log("获取百度渠道");
        // Read from the settings at each call without asking the activity, so a channel id of
        // 10012 gives "10012".
        return SDKConfigSO.GetSO().Current.quDaoID.ToString(CultureInfo.InvariantCulture);
    }
}

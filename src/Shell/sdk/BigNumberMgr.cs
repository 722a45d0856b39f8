/*
 * Sends start-up, registration and purchase events to the Android activity through the inherited
 * CurrentActivity, under method names without the "UA_" prefix. Init comes first: it stores the
 * channel that PurchaseCall sends later, which is null until then.
 */
using System.Globalization;
using Engine.Core;

/// <summary>An older statistics bridge; nothing calls it and the scripts cannot reach it. Main thread.</summary>
internal class BigNumberMgr : AndroidClass
{
    public static bool isOpenLog = true;
    private static string? _initChannel;

    public static string? InitChannel => _initChannel;

    /// <summary>The statistics app id of the build's edition (LDMRVX or the others).</summary>
    public static string appid => SDKConfigSO.isQOVT ? SdkBuildConfig.Current.BigNumberAppIdQovt : SdkBuildConfig.Current.BigNumberAppId;

    public static void Init(string channel)
    {
        // Stored ahead of the platform check, so InitChannel is set off Android too, and stays set
        // when the call below throws.
        _initChannel = channel;
        if (!Engine.Platform.ActivityBridge.IsAndroid)
        {
            return;
        }
        try
        {
            CurrentActivity.Call("InitBigNumber", appid, channel, isOpenLog ? "1" : "0");
        }
        catch (Exception e)
        {
            EngineConsole.LogError("初始化失败!");
            EngineConsole.LogError(e.Message);
            // Logged and then rethrown, so the caller still has to deal with a failed start.
            throw;
        }
    }

    public static void RegisterSucc()
    {
        if (Engine.Platform.ActivityBridge.IsAndroid)
        {
            CurrentActivity.Call("RegisterWechat");
        }
    }

    public static void PurchaseCall(string type, string name, string id, float price)
    {
        if (!Engine.Platform.ActivityBridge.IsAndroid)
        {
            return;
        }
        EngineConsole.Log(string.Format(CultureInfo.InvariantCulture, "调用购买回调：{0}  {1} {2} {3}", type, name, id, price));
        // The cast drops the fraction: a price of 6.99 is logged in full but sent as 6.
        CurrentActivity.Call("RegisterPurchase", type, name, id, _initChannel, true, (int)price);
    }

    internal static void ResetForTests() => _initChannel = null;
}

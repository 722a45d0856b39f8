/*
 * Passes start, registration and purchase events to the Android activity as named calls on the
 * inherited CurrentActivity.
 */
using System.Globalization;
using Engine.Core;

/// <summary>An older statistics bridge; not gated on Android, nothing calls it, the scripts cannot reach it.</summary>
internal class SDK_Kuaishou : AndroidClass
{
    public static string appName = "pwlo";
    private static string? _initChannel;

    /// <summary>
    /// Read from the current configuration at each access, so a later SdkBuildConfig.Use takes
    /// effect.
    /// </summary>
    public static string appid => SdkBuildConfig.Current.KuaishouStatsAppId;

    public static string? InitChannel => _initChannel;

    public static void Init(string channel)
    {
        // Stored before the activity call, so InitChannel keeps the channel even if that call
        // throws.
        _initChannel = channel;
        EngineConsole.LogError("初始化快手:" + SdkLogMask.Id(appid) + "  " + appName + "  " + channel);
        CurrentActivity.Call("UA_KuaiShouInit", appid, appName, channel);
    }

    public static void RegisterSucc() => CurrentActivity.Call("SDKKuaishou_OnRegister");

    /// <summary>
    /// Invariant formatting keeps the decimal point: 6.5 goes out as "6.5" under every locale.
    /// </summary>
    public static void PurchaseCall(float price) =>
        CurrentActivity.Call("SDKKuaishou_OnPay", price.ToString(CultureInfo.InvariantCulture));

    internal static void ResetForTests() => _initChannel = null;
}

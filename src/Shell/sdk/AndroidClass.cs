using Engine.Core;
using Engine.Platform;

/// <summary>
/// The app's Android activity as static calls by method name ("UA_" methods), each gated on Android unless said
/// otherwise; the scripts call them directly. Exceptions of the activity reach the caller except where a call says it
/// catches. SDK identifiers, secrets and order signatures are masked in the console lines. Main thread.
/// </summary>
public partial class AndroidClass
{
    public const string CallSeparator = "==================";

    /// <summary>Channel ids whose edition-Pello builds use the third short-video pair; the scripts may change it.</summary>
    public static List<int> use10012 = [10012];

    /// <summary>
    /// The activity behind the calls: the bridge in use. Read at each call rather than kept, so a stand-in switched on
    /// after first use is seen.
    /// </summary>
    public static IActivityBridge CurrentActivity => ActivityBridge.Current;

    private static bool IsAndroid => ActivityBridge.IsAndroid;

    /// <summary>Calls any activity method with the values in order (texts, 32-bit integers, booleans); no values is an empty list.</summary>
    public static void CallAndroid(string func, params object?[]? values)
    {
        if (!IsAndroid)
        {
            return;
        }
        // A script call without an argument list means no arguments.
        values ??= [];
        EngineConsole.Log("调用安卓方法：");
        EngineConsole.Log(func);
        foreach (var value in values)
        {
            EngineConsole.Log(SdkLogMask.Value(value));
        }
        EngineConsole.Log(CallSeparator);
        CurrentActivity.Call(func, values.Select(v => ActivityBridgeArg.From(Narrowed(v))).ToArray());
    }

    // Lua integers arrive as 64-bit values; the activity takes 32-bit ones, so those that fit go as such.
    private static object? Narrowed(object? value) => value is long n && n is >= int.MinValue and <= int.MaxValue ? (int)n : value;

    /// <summary>The activity's answer; true off Android.</summary>
    public static bool IsPhone() => !IsAndroid || CurrentActivity.CallStaticBool("UA_IsPhone");

    public static void WeChatLogin()
    {
        if (IsAndroid)
        {
            CurrentActivity.Call("UA_WeChatLogin");
        }
    }

    public static void WeChatInit(string appId)
    {
        if (!IsAndroid)
        {
            return;
        }
        EngineConsole.Log("初始化微信WeChatInit: " + SdkLogMask.Id(appId));
        CurrentActivity.Call("UA_WeChatInit", appId, string.Empty);
    }

    /// <summary>Starts the device-id SDK; a failure only warns.</summary>
    public static void OAIDInit()
    {
        if (!IsAndroid)
        {
            return;
        }
        EngineConsole.Log("初始化OAIDInit");
        try
        {
            CurrentActivity.Call("UA_OAIDInitAndTryGet");
        }
        catch (Exception e)
        {
            EngineConsole.LogWarning("OAIDInit调用失败: " + e.Message);
        }
    }

    /// <summary>The device id as the activity reports it; on a failure the stored substitute. "" off Android.</summary>
    public static string? GetOAID()
    {
        if (!IsAndroid)
        {
            return string.Empty;
        }
        EngineConsole.Log("获取OAID");
        try
        {
            var result = CurrentActivity.CallText("UA_GetDeviceID");
            EngineConsole.Log("获取OAID结果：" + result);
            return result;
        }
        catch (Exception e)
        {
            EngineConsole.LogWarning("GetOAID调用失败: " + e.Message);
            return FakeOAID();
        }
    }

    /// <summary>The substitute device id: the stored one, else a new GUID text stored at once; unstored when that fails.</summary>
    internal static string FakeOAID()
    {
        try
        {
            var stored = Preferences.GetString("FakeOAID");
            if (!string.IsNullOrEmpty(stored))
            {
                return stored;
            }
            var made = Guid.NewGuid().ToString("D");
            Preferences.SetString("FakeOAID", made);
            Preferences.Save();
            return made;
        }
        catch (Exception e)
        {
            EngineConsole.LogWarning("GetOAID调用失败: " + e.Message);
            return Guid.NewGuid().ToString("D");
        }
    }

    public static void JiGuangInit()
    {
        if (!IsAndroid)
        {
            return;
        }
        EngineConsole.Log("初始化极光");
        CurrentActivity.Call("UA_JiGuangInit");
    }

    public static void JiGuangLogin()
    {
        if (!IsAndroid)
        {
            return;
        }
        EngineConsole.Log("极光登录");
        CurrentActivity.Call("UA_JiGuangLogin");
    }

    public static void JiGuangSmsLogin()
    {
        if (!IsAndroid)
        {
            return;
        }
        EngineConsole.Log("极光短信登录");
        CurrentActivity.Call("UA_JiGuangSmsLogin");
    }

    /// <summary>Starts a payment with the server's order text; the log line masks the order's signature.</summary>
    public static void UA_AlipayV2(string order)
    {
        if (!IsAndroid)
        {
            return;
        }
        EngineConsole.Log("支付宝测试" + SdkLogMask.Signed(order));
        CurrentActivity.Call("UA_AlipayV2", order);
    }
}

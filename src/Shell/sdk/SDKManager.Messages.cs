/*
 * Logs the text messages arriving from the activity and passes most of them to the scripts through
 * Forward, which calls onSDKListner. TestCallEngine, OnAliPayResult and AU_OnWeiXinShowMessage
 * stop at the console. OnAlipayResult__ alone parses its payload, and only to choose a console
 * line. Masking touches the logged copy; the scripts receive the text as it came.
 */
using System.Text.Json;
using Engine.Core;

namespace sdk;

// The activity's one-text messages, delivered on the main thread by name; the scripts may call them too.
public partial class SDKManager
{
    /// <summary>
    /// The serializer skips public fields by default; this makes it fill them as well as
    /// properties.
    /// </summary>
    private static readonly JsonSerializerOptions _resultJson = new() { IncludeFields = true };

    public void TestCallEngine(string payload) => EngineConsole.LogError("来自安卓的调用 " + payload);

    public void OnAliPayResult(string payload) =>
        EngineConsole.LogError("来自安卓的调用 OnAliPayResult " + SdkLogMask.Signed(payload));

    public void AU_OnJiGuangResult(string payload)
    {
        // The payload is kept out of this line; only the listener receives it.
        EngineConsole.LogError("来自安卓的调用 AU_OnJiGuangResult ");
        Forward("AU_OnJiGuangResult", payload);
    }

    public void AU_OnWeiXinLogin(string payload)
    {
        EngineConsole.LogError("来自安卓的调用 AU_OnWeiXinLogin ");
        Forward("AU_OnWeiXinLogin", payload);
    }

    public void AU_OnWeiXinShowMessage(string payload) =>
        EngineConsole.LogError("来自安卓的调用 AU_OnWeiXinShowMessage " + payload);

    /// <summary>The payment result: forwarded once as it came, then one line by its status.</summary>
    public void OnAlipayResult__(string payload)
    {
        // Null gives an empty text here, so the log line is safe to build before the payload is
        // checked.
        var logged = SdkLogMask.Signed(payload);
        EngineConsole.Log("支付宝支付结果: " + logged);
        AlipayResult? record;
        string? failure = null;
        try
        {
            // A null payload is parsed as empty text, which is not valid JSON, so it ends in the
            // catch below like any malformed text.
            record = JsonSerializer.Deserialize<AlipayResult>(payload ?? string.Empty, _resultJson);
            // The JSON literal null parses without an exception, so this case needs its own
            // failure text.
            if (record is null)
            {
                failure = "the payload holds no result record";
            }
        }
        catch (JsonException e)
        {
            record = null;
            failure = e.Message;
        }
        if (record is null)
        {
            EngineConsole.LogError("解析支付宝支付结果失败: " + failure);
            // An unreadable result still reaches the scripts, under "OnAlipayResult" without this
            // method's trailing underscores.
            Forward("OnAlipayResult", payload!);
            return;
        }
        // Forwarded before the status is examined: the switch changes only the console line, never
        // what the scripts get.
        Forward("OnAlipayResult", payload!);
        switch (record.resultStatus)
        {
            case "9000":
                EngineConsole.Log("支付宝支付成功");
                break;
            case "8000":
                EngineConsole.Log("支付宝支付处理中");
                break;
            case "4000":
                EngineConsole.LogError("支付宝支付失败");
                break;
            case "5000":
                EngineConsole.LogError("支付宝支付重复请求");
                break;
            case "6001":
                EngineConsole.Log("用户取消支付宝支付");
                break;
            case "6002":
                EngineConsole.LogError("支付宝支付网络错误");
                break;
            // A record without a status also lands here.
            default:
                EngineConsole.LogError("支付宝支付未知状态: " + record.resultStatus);
                break;
        }
    }

    public void IU_OnWeiXinLoginSuccess(string payload)
    {
        // The authorisation code is a credential: the line says only that it came.
        EngineConsole.Log("收到微信Code: ");
        Forward("IU_OnWeiXinLoginSuccess", payload);
    }

    public void IU_OnWeiXinLoginFail(string payload)
    {
        EngineConsole.LogError("收到微信登录失败: " + payload);
        Forward("IU_OnWeiXinLoginFail", payload);
    }

    public void IU_OnIDFAReceived(string payload)
    {
        EngineConsole.Log("收到IDFA状态: " + payload);
        Forward("IU_OnIDFAReceived", payload);
    }
}

/*
 * Checks what SDKManager does with messages from the Android activity: whether onSDKListner hears
 * them, under which name, and what the console shows. Posted messages are delivered while frames
 * are stepped and find a receiver only once Init has been called. Payment results and purchase
 * reports are called on the manager directly.
 */
using Engine.Core;
using Engine.Tasks;
using sdk;

namespace Shell.Tests.sdk;

public sealed class SDKManagerMessageTests
{
    /// <summary>
    /// For tokens and login codes the expected line ends before the payload, while the listener
    /// still gets it whole: "secretcode" is forwarded, but the console shows only the label. Where
    /// the line is null, nothing may be logged and the level of the row is not used.
    /// </summary>
    [Theory]
    // message, payload, forwarded as (null: not forwarded), console line, level
    [InlineData("TestCallEngine", "hi", null, "来自安卓的调用 hi", LogType.Error)]
    [InlineData("OnAliPayResult", "p", null, "来自安卓的调用 OnAliPayResult p", LogType.Error)]
    [InlineData("AU_OnJiGuangResult", "tok", "AU_OnJiGuangResult", "来自安卓的调用 AU_OnJiGuangResult ", LogType.Error)]
    [InlineData("AU_OnWeiXinLogin", "code", "AU_OnWeiXinLogin", "来自安卓的调用 AU_OnWeiXinLogin ", LogType.Error)]
    [InlineData("AU_OnWeiXinShowMessage", "m", null, "来自安卓的调用 AU_OnWeiXinShowMessage m", LogType.Error)]
    [InlineData("IU_OnWeiXinLoginSuccess", "secretcode", "IU_OnWeiXinLoginSuccess", "收到微信Code: ", LogType.Log)]
    [InlineData("IU_OnWeiXinLoginFail", "-4", "IU_OnWeiXinLoginFail", "收到微信登录失败: -4", LogType.Error)]
    [InlineData("IU_OnIDFAReceived", "3", "IU_OnIDFAReceived", "收到IDFA状态: 3", LogType.Log)]
    [InlineData("onWXShare", "ok", "onWXShare", null, LogType.Log)]
    [InlineData("onWXLogin", "wxcode", "onWXLogin", "onWXLogin", LogType.Log)]
    [InlineData("OnWYYDToken", "t", "OnWYYDToken", null, LogType.Log)]
    [InlineData("OnAdRewardResult", "r", "OnAdRewardResult", null, LogType.Log)]
    public void Each_activity_message_reaches_the_listener_or_is_only_logged(
        string message, string payload, string? forwarded, string? line, LogType level)
    {
        using var b = new SdkTestBench("Official", "{}");
        var heard = new List<(string, string)>();
        // Init has to be called before the post or the message finds no receiver. It is not
        // awaited, so it goes on running while the frames below are stepped.
        b.Manager.Init().Forget();
        b.Manager.onSDKListner = (name, text) => heard.Add((name, text));
        var before = b.T.Console.Entries.Count;

        b.Phone!.Post(message, payload, 2);
        b.T.StepFrames(3);

        Assert.Equal(forwarded is null ? [] : [(forwarded, payload)], heard);
        // Init writes its own progress lines during the same frames. They start with one of these
        // two words and are dropped, which leaves the lines of the message itself.
        var lines = b.T.Console.Entries.Skip(before).Where(e => !e.Message.StartsWith("获取", StringComparison.Ordinal)
            && !e.Message.StartsWith("初始化", StringComparison.Ordinal)).ToList();
        Assert.Equal(line is null ? [] : [(level, line)], lines.Select(e => (e.Type, e.Message)));
    }

    [Fact]
    public void Messages_before_Init_find_no_receiver_and_a_forwarded_message_without_listener_calls_nothing()
    {
        using var b = new SdkTestBench("Official", "{}");
        b.Phone!.Post("IU_OnIDFAReceived", "1", 1);
        b.T.Step();
        Assert.Equal(0, b.Phone.Deliveries.Single().Reached);

        b.Manager.Init().Forget();
        // No listener has been set here, so forwarding must cope with a null onSDKListner and the
        // line must still be logged.
        b.Phone.Post("IU_OnIDFAReceived", "2", 1);
        b.T.Step();
        Assert.Contains("收到IDFA状态: 2", b.Messages);
    }

    /// <summary>
    /// Cancelled, paid and in progress are logged as plain lines, the other statuses as errors. An
    /// object without a status counts as unknown with nothing after the colon, whereas an empty
    /// payload and the JSON literal null count as parse failures.
    /// </summary>
    [Theory]
    [InlineData("{\"resultStatus\":\"6001\",\"result\":\"\",\"memo\":\"\"}", "用户取消支付宝支付", LogType.Log)]
    [InlineData("{\"resultStatus\":\"9000\"}", "支付宝支付成功", LogType.Log)]
    [InlineData("{\"resultStatus\":\"8000\"}", "支付宝支付处理中", LogType.Log)]
    [InlineData("{\"resultStatus\":\"4000\"}", "支付宝支付失败", LogType.Error)]
    [InlineData("{\"resultStatus\":\"5000\"}", "支付宝支付重复请求", LogType.Error)]
    [InlineData("{\"resultStatus\":\"6002\"}", "支付宝支付网络错误", LogType.Error)]
    [InlineData("{\"resultStatus\":\"7000\"}", "支付宝支付未知状态: 7000", LogType.Error)]
    [InlineData("{}", "支付宝支付未知状态: ", LogType.Error)]
    [InlineData("", "解析支付宝支付结果失败: ", LogType.Error)]
    [InlineData("null", "解析支付宝支付结果失败: ", LogType.Error)]
    public void A_payment_result_is_forwarded_once_as_received_and_logged_by_its_status(string payload, string line, LogType level)
    {
        using var b = new SdkTestBench();
        var heard = new List<(string, string)>();
        b.Manager.onSDKListner = (name, text) => heard.Add((name, text));

        b.Manager.OnAlipayResult__(payload);

        // The listener gets the raw payload even when it cannot be parsed, under a name without
        // the handler's trailing underscores.
        Assert.Equal([("OnAlipayResult", payload)], heard);
        Assert.Equal("支付宝支付结果: " + payload, b.Messages[^2]);
        var last = b.T.Console.Entries[^1];
        Assert.Equal(level, last.Type);
        // Only the start is compared, since a parse failure may add its own details after the
        // label.
        Assert.StartsWith(line, last.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Purchase_reports_go_only_to_the_channel_kinds_SDK()
    {
        using var b = new SdkTestBench("KuaiShou", "{}");
        b.Manager.ReportPurchaseDouYin("t", "n", "i", "c", true, 6);
        b.Manager.ReportPurchaseBaiDu(6);
        b.Manager.ReportPurchaseKuaiShou(6);

        // The bench is of kind KuaiShou, so the DouYin and BaiDu reports end after the common
        // line. Only the third goes on to the phone, with the amount 6 passed as text.
        Assert.Equal(["上报购买===", "上报购买===", "上报购买===快手", "快手上报购买"], b.Messages);
        Assert.Equal(["6"], b.Phone!.Calls.Single().Args.Select(a => a.Text));
    }
}

using Engine.Platform;
using Engine.Tasks;
using sdk;

namespace Shell.Tests.Scripting.Reach;

/// <summary>The activity bridge, the SDK constants and the SDK manager from Lua, with the desktop phone stand-in.</summary>
public sealed class SdkReachTests : ScriptReachFixture
{
    private const string Phone = """
        {
          "answers": { "UA_IsPhone": false, "UA_GetDeviceID": "dev-1", "UA_GetDouYinChannel": "dy77" },
          "messages": [ { "after": "UA_WeChatLogin", "method": "AU_OnWeiXinLogin", "payload": "{\"code\":\"c1\"}", "delayFrames": 3 } ]
        }
        """;

    public SdkReachTests()
    {
        ActivityBridge.Reset();
        AndroidClass.use10012 = [10012];
    }

    private PhoneStandIn StartOnPhone(string kind = "DouYin")
    {
        Settings.Sdk["quDaoType"] = kind;
        Start();
        ConstDefine.Fill(SdkBuildConfig.Current);
        var phone = PhoneStandIn.Parse(Phone).SwitchOn();
        var init = Singleton<SDKManager>.getInstance()!.Init();
        T.StepUntilArrived(() => init.IsCompleted, "the SDK start-up");
        return phone;
    }

    [Fact]
    public void Every_public_activity_call_but_one_and_the_manager_s_operations_are_bound()
    {
        ScriptReach.AssertReachable("AndroidClass..ctor", "AndroidClass.CurrentActivity", "AndroidClass.use10012", "AndroidClass.CallAndroid",
            "AndroidClass.IsPhone", "AndroidClass.WeChatLogin", "AndroidClass.WeChatInit", "AndroidClass.OAIDInit", "AndroidClass.GetOAID",
            "AndroidClass.JuLiangInit", "AndroidClass.JuLiangReportRegister", "AndroidClass.JuLiangReportPurchase",
            "AndroidClass.GetDouYinChannel", "AndroidClass.KuaiShouInit", "AndroidClass.KuaiShouReportRegister",
            "AndroidClass.KuaiShouReportPurchase", "AndroidClass.GetKuaiShouChannel", "AndroidClass.BaiDuInit",
            "AndroidClass.BaiDuReportRegister", "AndroidClass.BaiDuReportPurchase", "AndroidClass.GetBaiDuChannel",
            "AndroidClass.JiGuangInit", "AndroidClass.JiGuangLogin", "AndroidClass.JiGuangSmsLogin", "AndroidClass.UA_AlipayV2",
            "ConstDefine.WechatAppId", "ConstDefine.WechatSecret", "ConstDefine.IOS_AppID", "ConstDefine.KuaiShouAppID_Pello_10012",
            "ConstDefine.ObrelDouYinAppName", "ConstDefine.BaiDuAppID", "ConstDefine.BaiDuAppKey",
            "Singleton<sdk.SDKManager>.getInstance", "sdk.SDKManager.onSDKListner", "sdk.SDKManager.QuDaoStr", "sdk.SDKManager.SDKConfig",
            "sdk.SDKManager.JiGuangLogin", "sdk.SDKManager.JiGuangSmsLogin", "sdk.SDKManager.WeChatInit", "sdk.SDKManager.WeChatLogin",
            "sdk.SDKManager.OAIDInit", "sdk.SDKManager.GetOAID", "sdk.SDKManager.GetKuaiShouChannel", "sdk.SDKManager.GetDouYinChannel",
            "sdk.SDKManager.RequestTrackingAuthorization_iOS", "sdk.SDKManager.GetIDFA", "sdk.SDKManager.ReportRegister",
            "sdk.SDKManager.ReportPurchaseKuaiShou", "sdk.SDKManager.ReportPurchaseDouYin", "sdk.SDKManager.ReportPurchaseBaiDu",
            "sdk.SDKManager.TestCallEngine", "sdk.SDKManager.OnAliPayResult", "sdk.SDKManager.AU_OnJiGuangResult",
            "sdk.SDKManager.AU_OnWeiXinLogin", "sdk.SDKManager.AU_OnWeiXinShowMessage", "sdk.SDKManager.OnAlipayResult__",
            "sdk.SDKManager.IU_OnWeiXinLoginSuccess", "sdk.SDKManager.IU_OnWeiXinLoginFail", "sdk.SDKManager.IU_OnIDFAReceived");
        ScriptReach.AssertHidden("AndroidClass.FakeOAID", "ConstDefine.QuenDouYinAppID", "ConstDefine.QuenDouYinAppName", "BigNumberMgr",
            "SDK_Kuaishou", "UMengmgr", "sdk.local.LocalSDKListener", "sdk.AlipayResult", "sdk.SDKManager.Init");
    }

    [Fact]
    public void A_lua_listener_receives_the_phone_s_login_message_and_the_payment_result()
    {
        var phone = StartOnPhone();
        Run("""
            heard = {}
            local sdk = CS.sdk.SDKManager.Instance
            sdk.onSDKListner = function(name, payload) heard[#heard + 1] = name .. '=' .. payload end
            sdk:WeChatLogin()
            sdk:OnAlipayResult__('{"resultStatus":"9000","result":"","memo":""}')
            sdk:IU_OnIDFAReceived('3')
            sdk:TestCallEngine('only logged')
            """);
        T.StepUntilArrived(() => Eval("return #heard") is 3L, "the login message");
        Assert.Equal("OnAlipayResult={\"resultStatus\":\"9000\",\"result\":\"\",\"memo\":\"\"} IU_OnIDFAReceived=3 AU_OnWeiXinLogin={\"code\":\"c1\"}",
            Eval("return table.concat(heard, ' ')"));
        Assert.Single(phone.CallsOf("UA_WeChatLogin"));
        Assert.Contains("支付宝支付成功", T.Console.Messages);
    }

    [Fact]
    public void Lua_calls_the_activity_reads_and_changes_the_constants_and_reports_to_the_channel()
    {
        var phone = StartOnPhone();
        var r = Run("""
            CS.AndroidClass.CallAndroid('UA_Custom', 'a', 5, true)
            CS.ConstDefine.WechatAppId = 'wx-from-lua'
            CS.AndroidClass.use10012:Add(30001)
            local sdk = CS.sdk.SDKManager.Instance
            sdk:ReportRegister()
            sdk:ReportPurchaseDouYin('t', 'n', 'i', 'c', true, 6)
            sdk:WeChatInit(CS.ConstDefine.WechatAppId)
            CS.AndroidClass.UA_AlipayV2('order-1')
            return CS.AndroidClass.IsPhone(), sdk:GetOAID(), CS.sdk.SDKManager.GetDouYinChannel(), sdk.QuDaoStr, sdk.SDKConfig.quDaoID,
                CS.AndroidClass.use10012:Contains(30001), CS.AndroidClass.use10012.Count, CS.AndroidClass.CurrentActivity ~= nil,
                CS.AndroidClass.GetBaiDuChannel() == tostring(sdk.SDKConfig.quDaoID), sdk:GetIDFA()
            """);
        Assert.Equal(new object?[] { false, "dev-1", "dy77", "dy77", 77L, true, 2L, true, true, "" }, r);
        Assert.Equal(new[] { "a", "5", "True" }, phone.CallsOf("UA_Custom").Single().Args.Select(a => a.ToString()));
        Assert.Single(phone.CallsOf("UA_JuLiangReportRegister"));
        Assert.Single(phone.CallsOf("UA_JuLiangReportPurchase"));
        Assert.Equal("wx-from-lua", phone.CallsOf("UA_WeChatInit").Single().Args[0].ToString());
        Assert.Equal("order-1", phone.CallsOf("UA_AlipayV2").Single().Args[0].ToString());
        Assert.Equal("wx-from-lua", ConstDefine.WechatAppId);
        AndroidClass.use10012 = [10012];
    }
}

namespace Shell.Tests.Scripting.Reach;

/// <summary>Wrong calls from Lua into the newly bound members: a Lua error naming the member and the argument, and the host goes on.</summary>
public sealed class BadInputReachTests : ScriptReachFixture
{
    [Theory]
    [InlineData("CS.ResManager.Instance:ReleaseRes({})", "ReleaseRes", "#1")]
    [InlineData("CS.ResManager.Instance:LoadSync_ManualRelease_ForLua()", "LoadSync_ManualRelease_ForLua", "path")]
    [InlineData("CS.ResManager.Instance:LoadSync_ManualRelease_ForLua('../secret.txt')", "LoadSync_ManualRelease_ForLua", "../secret.txt")]
    [InlineData("CS.ResManager.ReleaseRes('x')", "ReleaseRes", "ResManager")]
    [InlineData("CS.VersionData.Parse('1.2.3'):CompareTo(nil)", "CompareTo", "other")]
    [InlineData("CS.VersionData(1)", "VersionData", "2 argument")]
    [InlineData("CS.VersionData('a', 'b')", "VersionData", "#1")]
    [InlineData("CS.Engine.Core.SceneObject('v'):AddComponent(CS.VersionUpdateMono):RegisterHotUpdateEvent(nil)", "RegisterHotUpdateEvent", "machine")]
    [InlineData("CS.OtherConfigSo.onDownloadComplete('*', print)", "onDownloadComplete", "'+' or '-'")]
    [InlineData("CS.OtherConfigSo.onDownloadComplete('+', 5)", "onDownloadComplete", "#2")]
    [InlineData("CS.OtherConfigSo.GetAppName(nil)", "GetAppName", "settings")]
    [InlineData("CS.AndroidClass.KuaiShouReportPurchase('x')", "KuaiShouReportPurchase", "#1")]
    [InlineData("CS.AndroidClass.BaiDuReportPurchase(2^40)", "BaiDuReportPurchase", "#1")]
    [InlineData("CS.AndroidClass.use10012:Add('x')", "Add", "#1")]
    [InlineData("local _ = CS.ConstDefine.QuenDouYinAppID", "QuenDouYinAppID", "")]
    [InlineData("CS.sdk.SDKManager.Instance:ReportPurchaseDouYin('t')", "ReportPurchaseDouYin", "bad argument")]
    [InlineData("CS.sdk.SDKManager.Instance.onSDKListner = 'text'", "onSDKListner", "")]
    [InlineData("local g = CS.Engine.Core.SceneObject('g'):AddComponent(CS.GrayCtrl); CS.Engine.Core.SceneObject.DestroyImmediate(g.SceneObject); g:SetGrayEnable(true)", "SetGrayEnable", "destroyed")]
    [InlineData("CS.Engine.Core.SceneObject('l', true):AddComponent(CS.UILine):SetPoints(5)", "SetPoints", "#1")]
    [InlineData("CS.Engine.Core.SceneObject('l', true):AddComponent(CS.UILine):Append()", "Append", "#1")]
    [InlineData("CS.Engine.Core.SceneObject('t'):AddComponent(CS.SimpleTweenA2B).duration = 'long'", "duration", "")]
    [InlineData("CS.VersionService.UpdateVersion({})", "UpdateVersion", "#1")]
    [InlineData("CS.HttpWrapper.Create(nil, nil)", "Create", "url")]
    [InlineData("CS.HttpWrapper.Create({}, nil)", "Create", "#1")]
    [InlineData("CS.HttpWrapper.Create('http://127.0.0.1/', 5)", "Create", "#2")]
    [InlineData("CS.HttpWrapper.Create('no address here', nil)", "Create", "Invalid URI")]
    [InlineData("CS.HttpWrapper():AddField(nil, 'v')", "AddField", "key")]
    [InlineData("CS.HttpWrapper():AddField('k', {})", "AddField", "#2")]
    [InlineData("CS.HttpWrapper():PostJson(nil)", "PostJson", "table")]
    [InlineData("CS.HttpWrapper():PostJson(5)", "PostJson", "#1")]
    [InlineData("CS.HttpWrapper():Post(5)", "Post", "")]
    [InlineData("CS.HttpWrapper().callback = 5", "callback", "")]
    [InlineData("CS.HttpWrapper.Get()", "Get", "")]
    [InlineData("CS.HttpResult().state = 7", "state", "7 is not a value of HttpResultState")]
    [InlineData("CS.HttpResult().data = {}", "data", "")]
    public void A_bad_call_raises_a_lua_error_naming_the_member_and_the_host_goes_on(string call, string member, string argument)
    {
        Start();
        var message = Fails(call);
        Assert.Contains(member, message, StringComparison.Ordinal);
        Assert.Contains(argument, message, StringComparison.Ordinal);
        Assert.Equal(3L, Eval("return 1 + 2"));
        Assert.NotNull(LuaSvrManagerNew.Instance);
    }
}

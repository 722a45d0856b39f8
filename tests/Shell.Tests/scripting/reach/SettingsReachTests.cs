/*
 * Drives the build settings, the consent key and the downloaded configuration through Lua and
 * checks the outcome from both Lua and C#. Tests that need particular settings put them into the
 * Settings tables first, because Start comes next and the scripts run after it. Lua text goes in
 * through Run, which gives an array of results, or Eval, which gives one value. Lua globals
 * outlive a single Run, so a later call in the same test can read or reuse them.
 */
using System.Collections.Concurrent;
using Engine.Core;

namespace Shell.Tests.Scripting.Reach;

/// <summary>The build settings, the consent key and the downloadable texts, read and refreshed from Lua.</summary>
public sealed class SettingsReachTests : ScriptReachFixture
{
    /// <summary>
    /// Names are written as type, dot, member, and "..ctor" is the dot followed by the
    /// constructor's metadata name ".ctor". WebSocketIP and webSocketIP, like WebSocketPort's
    /// neighbours, differ by letter case, so entries that look alike are not duplicates.
    /// </summary>
    private static readonly string[] _bound =
    {
        "PrefsKey.AgreeCheck", "PrefsKey.Version", "PrefsKey.AgreeCheckKey", "SDKConfig.quDaoID",
        "SDKConfigSO.GetSO", "SDKConfigSO.Current", "SDKConfigSO.WebSocketIP", "SDKConfigSO.WebSocketPort",
        "SDKConfigSO.WebSocketFullIP", "SDKConfigSO.PlatformStr", "SDKConfigSO.ReleaseHotUpdateUrl", "SDKConfigSO.DebugHotUpdateUrl",
        "SDKConfigSO.HotUpdateUrl", "SDKConfigSO.OtherFolderUrl", "SDKConfigSO.apkName", "SDKConfigSO.isQOVT",
        "SDKConfigSO.debugConfigFolderUrl", "SDKConfigSO.debugGeneralConfigURR", "SDKConfigSO.UserWeb", "SDKConfigSO.WebService",
        "SDKConfigSO.QQService", "SDKConfigSO.runMode", "SDKConfigSO.mode", "SDKConfigSO.quDaoType", "SDKConfigSO.hotUpdateMajia",
        "SDKConfigSO.maJiaVersion", "SDKConfigSO.webSocketIP", "SDKConfigSO.useLocalIP", "SDKConfigSO.downloadUrl",
        "RUN_MODE.Build", "SDKManagerUrlMode.Release", "PlatformType.DouYin", "MaJiaVersion.Pello", "SpecialVersion.Normal",
        "OtherConfigClass..ctor", "OtherConfigClass.serviceUrl", "OtherConfigClass.productInfo", "OtherConfigClass.Privacy1",
        "OtherConfigClass.User2", "OtherConfigClass.UseWebAsService", "OtherConfigClass.QQ", "OtherConfigClass.GetApkUrl",
        "OtherConfigClass.GetIosUrl", "OtherConfigSo.data", "OtherConfigSo.onDownloadComplete", "OtherConfigSo.GetSO",
        "OtherConfigSo.TryReplaceSelf", "OtherConfigSo.DownloadOtherConfig", "OtherConfigSo.DownloadText", "OtherConfigSo.GetAppName",
    };

    [Fact]
    public void The_settings_members_are_bound_and_the_hidden_ones_stay_out()
    {
        ScriptReach.AssertReachable(_bound);
        // An entry with a dot names one member of a type that is otherwise bound; an entry without
        // one names a whole type.
        ScriptReach.AssertHidden("SDKConfigSO.webSocketDebug", "SDKConfigSO.webSocketPortDebug", "SDKConfigSO.OnlineConfigRelease",
            "SDKConfigSO.OnlineConfigDebug", "OtherConfigSo.CopyToJson", "PlatformSO", "GameStart", "PreLuaLogic", "ProcessDeepLinkMngr",
            "PrivacyMono", "ProductInfoMono");
    }

    [Fact]
    public void The_scripts_read_the_settings_and_store_the_consent_under_its_key()
    {
        // The values are enum member names as text; the script below compares the results with the
        // enum members themselves.
        Settings.Sdk["runMode"] = "Local";
        Settings.Sdk["quDaoType"] = "DouYin";
        Start();
        // The channel ID is written through one GetSO result and read through another, which shows
        // that both lead to the same settings. The parentheses around pcall keep its first result;
        // without them the error message would arrive as a ninth value.
        var r = Run("""
            local so = CS.SDKConfigSO.GetSO()
            so.Current.quDaoID = 30005
            return CS.PrefsKey.AgreeCheckKey, so.runMode == CS.RUN_MODE.Local, so.quDaoType == CS.PlatformType.DouYin,
                so.WebSocketFullIP == 'ws://' .. so.WebSocketIP .. ':' .. so.WebSocketPort .. '/ws', so.PlatformStr,
                CS.SDKConfigSO.GetSO().Current.quDaoID, CS.OtherConfigSo.GetAppName(so), (pcall(function() return so.OnlineConfigRelease end))
            """);
        // Lua integers come back as long, hence 30005L. The package name holds the channel set
        // before Start and the ID the script has just written.
        Assert.Equal(new object?[] { "LDMRVX_AgreeCheck", true, true, true, "Android", 30005L, "ldmrvx_DouYin_30005_Debug.apk", false }, r);
        Assert.Equal(30005, SDKConfigSO.GetSO()!.Current!.quDaoID);
    }

    [Fact]
    public void TryReplaceSelf_downloads_the_texts_and_a_lua_handler_added_to_onDownloadComplete_hears_of_it()
    {
        // Keys are request targets with the leading slash, and the handler needs an exact match.
        // All five texts differ, so a text stored in the wrong field would show.
        var files = new ConcurrentDictionary<string, string>
        {
            ["/LDMRVX_Other/LDMRVX_OtherConfig.json"] = """{"UseWebAsService":true,"serviceUrl":"https://help.example/","productInfo":"来自服务器"}""",
            ["/LDMRVX_Other/LDMRVX_privacy1.txt"] = "隐私一",
            ["/LDMRVX_Other/LDMRVX_privacy2.txt"] = "隐私二",
            ["/LDMRVX_Other/LDMRVX_userAgreement1.txt"] = "协议一",
            ["/LDMRVX_Other/LDMRVX_userAgreement2.txt"] = "协议二",
        };
        using var server = new LoopbackServer(q => files.TryGetValue(q.Target, out var text) ? LoopbackResponse.Text(text) : LoopbackResponse.Text("none", 404));
        Settings.Sdk["mode"] = "Release";
        // The address is known only once the server exists, so it is set here, after the server is
        // made and before Start.
        Settings.Sdk["downloadUrl"] = server.Root + "/";
        Start();
        // The handler is attached before the download starts, so the completion cannot be missed.
        // It is a global because removing it later needs the same function value. It copies
        // productInfo while it runs, which shows that the new data is already in place when
        // handlers are called.
        Run("""
            heard = 0
            onDone = function() heard = heard + 1; product = CS.OtherConfigSo.GetSO().data.productInfo end
            CS.OtherConfigSo.onDownloadComplete('+', onDone)
            CS.OtherConfigSo.TryReplaceSelf()
            """);
        // The download finishes outside the frame loop, so frames are stepped until the handler
        // has counted it.
        T.StepUntilArrived(() => (long)Eval("return heard")! > 0, "the configuration download");
        var data = OtherConfigSo.GetSO().data;
        Assert.Equal(("来自服务器", "隐私一", "协议二"), (data.productInfo, data.Privacy1, data.User2));
        Assert.Equal("来自服务器", Eval("return product"));

        // Removed with "-", the same Lua function hears nothing of the next download.
        Run("CS.OtherConfigSo.onDownloadComplete('-', onDone); CS.OtherConfigSo.TryReplaceSelf()");
        // With the handler removed, the log is the sign of completion: one such line per download,
        // so two in all. Checking heard before this point would prove nothing.
        T.StepUntilArrived(() => T.Console.Messages.Count(m => m == "下载OtherConfigSo完成") == 2, "the second download");
        Assert.Equal(1L, Eval("return heard"));
        Assert.Equal(new object?[] { "https://help.example/", true }, Run("local d = CS.OtherConfigSo.GetSO().data return d.serviceUrl, d.UseWebAsService"));
    }

    [Fact]
    public void The_configuration_record_is_made_and_read_from_lua()
    {
        Start();
        // UseWebAsService is never set, so it prints as .NET's "False". The URL is compared with
        // one put together from the settings, so the test does not depend on a fixed address.
        var r = Run("""
            local c = CS.OtherConfigClass()
            c.serviceUrl = 'https://s/'; c.QQ = '1'; c.productInfo = 'p'
            return tostring(c), c:GetApkUrl() == c:GetIosUrl(), c:GetApkUrl() == CS.SDKConfigSO.GetSO().OtherFolderUrl .. '/' .. CS.OtherConfigSo.GetAppName(CS.SDKConfigSO.GetSO())
            """);
        Assert.Equal(new object?[] { "UseWebAsService:False serviceUrl:https://s/ QQ:1 productInfo:p", true, true }, r);
    }
}

/*
 * Checks the values derived from the settings assets: server addresses, the download name, the
 * consent key and the errors for a missing asset. Some tests fill an SDKConfigSO by hand. The
 * others edit the JSON settings of the StartupScreen first and then call Prepare or Launch,
 * because the edits must be in place before the assets are read. The test framework creates a new
 * instance for each case, so edits do not carry over.
 */
using Engine.Core;
using Engine.UI;

namespace Shell.Tests.startup;

public sealed class BuildSettingsTests : IDisposable
{
    private readonly StartupScreen _app = new();

    public void Dispose() => _app.Dispose();

    [Theory]
    [InlineData(true, SDKManagerUrlMode.Release, "lan.host", "1001")]
    [InlineData(true, SDKManagerUrlMode.Debug, "lan.host", "1001")]
    [InlineData(false, SDKManagerUrlMode.Release, "release.host", "1002")]
    [InlineData(false, SDKManagerUrlMode.Debug, "debug.host", "1003")]
    public void The_game_server_pair_is_the_lan_one_when_asked_else_the_one_of_the_url_mode(bool useLocalIP, SDKManagerUrlMode mode, string host, string port)
    {
        var settings = new SDKConfigSO
        {
            useLocalIP = useLocalIP,
            mode = mode,
            webSocketIpLocal = "lan.host", webSocketPortLocal = "1001",
            webSocketIP = "release.host", webSocketPort = "1002",
            webSocketDebug = "debug.host", webSocketPortDebug = "1003",
        };

        Assert.Equal((host, port), (settings.WebSocketIP, settings.WebSocketPort));
        Assert.Equal($"ws://{host}:{port}/ws", settings.WebSocketFullIP);
    }

    [Fact]
    public void A_new_asset_uses_port_9211_for_the_debug_pair()
    {
        // The port is not assigned, so the value read below is the default of a new asset.
        var settings = new SDKConfigSO { useLocalIP = false, mode = SDKManagerUrlMode.Debug };

        Assert.Equal("9211", settings.WebSocketPort);
    }

    [Fact]
    public void The_content_server_addresses_follow_the_hot_update_edition_and_the_platform()
    {
        // Debug mode moves HotUpdateUrl to the debug server, while ReleaseHotUpdateUrl and
        // OtherFolderUrl stay on downloadUrl. The edition is written as Pello in the other
        // folder's name but in capitals in the hot update and configuration paths.
        var settings = new SDKConfigSO
        {
            hotUpdateMajia = MaJiaVersion.Pello,
            downloadUrl = "https://cdn.example/",
            debugDownloadUrl = "https://dbg.example/",
            mode = SDKManagerUrlMode.Debug,
        };

        Assert.Equal("https://cdn.example/Pello_Other", settings.OtherFolderUrl);
        Assert.Equal("https://cdn.example/PELLO_HotUpdate/Android", settings.ReleaseHotUpdateUrl);
        Assert.Equal("https://dbg.example/PELLO_HotUpdate/Android", settings.HotUpdateUrl);
        Assert.Equal("https://dbg.example/PELLO_Config//PELLO_onlineConfig.json", settings.debugGeneralConfigURR);
        Assert.Equal("Debug配置:https://dbg.example/PELLO_Config//PELLO_onlineConfig.json\n热更新配置:https://dbg.example/PELLO_HotUpdate/Android",
            settings.OnlineConfigDebug());
        // Mode and platform change on the same object, so the addresses have to be worked out at
        // each read. HotUpdateUrl then moves to the release server and the IOS folder, and the
        // other folder stays as it was.
        settings.mode = SDKManagerUrlMode.Release;
        PlayerPlatform.IsIPhonePlayer = true;
        Assert.Equal("https://cdn.example/PELLO_HotUpdate/IOS", settings.HotUpdateUrl);
        Assert.Equal("https://cdn.example/Pello_Other", settings.OtherFolderUrl);
    }

    [Fact]
    public void The_full_app_download_is_named_after_edition_channel_id_and_url_mode()
    {
        _app.Settings.Sdk["maJiaVersion"] = "Obrel";
        _app.Settings.Sdk["quDaoType"] = "DouYin";
        _app.Settings.Sdk["mode"] = "Release";
        _app.Settings.Sdk["platformSO"]!["current"]!["quDaoID"] = 30005;
        _app.Prepare();
        var settings = SDKConfigSO.GetSO();

        // The name is put together from the edition in lower case, the channel kind, the channel
        // id and the mode, joined by underscores.
        Assert.Equal("obrel_DouYin_30005_Release.apk", OtherConfigSo.GetAppName(settings));
        var url = OtherConfigSo.GetSO().data.GetApkUrl();
        Assert.Equal(settings.OtherFolderUrl + "/obrel_DouYin_30005_Release.apk", url);
        // GetIosUrl is expected to give the same address, even on a new record with no fields set.
        Assert.Equal(url, new OtherConfigClass().GetIosUrl());
        Assert.False(SDKConfigSO.isQOVT);
    }

    [Theory]
    [InlineData("LDMRVX", "LDMRVX_AgreeCheck")]
    [InlineData("Vey", "Vey_AgreeCheck")]
    public void The_consent_key_is_formed_from_the_hot_update_edition(string edition, string key)
    {
        _app.Settings.Sdk["hotUpdateMajia"] = edition;
        _app.Prepare();

        // The key carries the edition, so consent stored under one edition is not found under
        // another.
        Assert.Equal(key, PrefsKey.AgreeCheckKey);
    }

    [Fact]
    public void The_configuration_record_prints_its_four_plain_fields()
    {
        var record = new OtherConfigClass { UseWebAsService = true, serviceUrl = "https://s.example", QQ = "123", productInfo = "信息" };

        // ConfigDownloadTests looks for this same format in the line logged when a record is
        // replaced, so a change here affects it too.
        Assert.Equal("UseWebAsService:True serviceUrl:https://s.example QQ:123 productInfo:信息", record.ToString());
    }

    [Theory]
    [InlineData("SDKConfigSO")]
    [InlineData("VersionSO")]
    public void A_missing_settings_asset_stops_the_start_up_with_an_error_that_names_it(string asset)
    {
        // The asset is removed before the launch, so it is already missing at the first read.
        _app.Settings.Remove(asset);

        _app.Launch();
        _app.T.Step();

        // Every component that reads the asset says so; the entry component's line comes first.
        var errors = _app.T.Console.Errors.Where(e => e.Message.Contains("is missing", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains($"The settings asset \"{asset}\" is missing", e.Message));
        Assert.Contains("(in GameStart on \"GameStart\")", errors[0].Message);
        // The start-up must stop before it reaches the version service.
        Assert.False(VersionService.IsInitialized);
    }
}

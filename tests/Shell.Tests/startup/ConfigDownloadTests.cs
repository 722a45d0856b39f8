/*
 * Runs the OtherConfigSo download against a loopback HTTP server that answers from the _files
 * table. The constructor fills the table and points downloadUrl at the server; a test changes
 * entries or settings before the download begins. Tests of the whole screen call Launch, which
 * starts the download by itself. The others call Start and then run the download alone, mostly
 * through Download. Results are read from the record, the requests the server saw and the console.
 */
using System.Collections.Concurrent;
using Engine.Core;
using Engine.Tasks;
using Engine.UI;

namespace Shell.Tests.startup;

public sealed class ConfigDownloadTests : IDisposable
{
    private const string Folder = "/LDMRVX_Other/";
    private const string Config = Folder + "LDMRVX_OtherConfig.json";
    /// <summary>
    /// UseWebAsService is false because the built-in record has it true, so a replacement can be
    /// told from the old record.
    /// </summary>
    private const string NewConfig = """{"UseWebAsService":false,"serviceUrl":"https://service.example/help","QQ":"QQ 123","productInfo":"新的产品信息"}""";

    private readonly StartupScreen _app = new();
    /// <summary>
    /// Answers by request path. The map is concurrent because the server may look up an answer on
    /// another thread than the test's.
    /// </summary>
    private readonly ConcurrentDictionary<string, LoopbackResponse> _files = new();
    private readonly LoopbackServer _server;
    /// <summary>
    /// Counts onDownloadComplete. Only Start attaches the counter, so it stays 0 in tests that use
    /// Launch.
    /// </summary>
    private int _completions;

    public ConfigDownloadTests()
    {
        // The table is looked up at each request, so entries changed after the server has started
        // still count; a path without an entry gets a 404.
        _server = new LoopbackServer(r => _files.TryGetValue(r.Target, out var answer) ? answer : LoopbackResponse.Text("not here", 404));
        _files[Config] = LoopbackResponse.Text(NewConfig);
        _files[Folder + "LDMRVX_privacy1.txt"] = LoopbackResponse.Text("新隐私一");
        _files[Folder + "LDMRVX_privacy2.txt"] = LoopbackResponse.Text("新隐私二");
        _files[Folder + "LDMRVX_userAgreement1.txt"] = LoopbackResponse.Text("新协议一");
        _files[Folder + "LDMRVX_userAgreement2.txt"] = LoopbackResponse.Text("新协议二");
        // In Debug mode no request is made, so the tests need Release.
        _app.Settings.Sdk["mode"] = "Release";
        _app.Settings.Sdk["downloadUrl"] = _server.Root + "/";
    }

    public void Dispose()
    {
        _server.Dispose();
        _app.Dispose();
    }

    [Fact]
    public void At_start_up_the_download_refills_the_privacy_and_product_texts()
    {
        _app.Launch();
        _app.T.StepUntilArrived(() => _app.Log.Contains("下载OtherConfigSo完成"), "the configuration download");
        _app.T.Step();

        Assert.Equal("新隐私一", _app.Get<Text>(StartupScreen.PrivacyView + "/Content/Label1").Content);
        Assert.Equal("新隐私二", _app.Get<Text>(StartupScreen.PrivacyView + "/Content/Label2").Content);
        Assert.Equal("新的产品信息", _app.Get<Text>(StartupScreen.ProductInfo).Content);
        // The order is part of the check: the configuration first, then the two privacy texts,
        // then the two agreements, each asked for once.
        Assert.Equal([Config, Folder + "LDMRVX_privacy1.txt", Folder + "LDMRVX_privacy2.txt", Folder + "LDMRVX_userAgreement1.txt", Folder + "LDMRVX_userAgreement2.txt"],
            _server.Requests.Select(r => r.Target));
        Assert.Contains("下载OtherConfigSo: " + _server.Root + Config, _app.Log);
        Assert.Contains(_app.Log, m => m.StartsWith("替换OtherConfigSo。之前:UseWebAsService:True serviceUrl:https://127.0.0.1:8443/LDMRVX_Other/service.html", StringComparison.Ordinal)
                                       && m.EndsWith("之后:UseWebAsService:False serviceUrl:https://service.example/help QQ:QQ 123 productInfo:新的产品信息", StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_file_that_fails_keeps_its_previous_text_and_the_others_still_arrive()
    {
        _files.TryRemove(Folder + "LDMRVX_privacy2.txt", out _);
        Start();
        // Read after Start, which makes the record available, and before the download that could
        // change it.
        var before = OtherConfigSo.GetSO().data.Privacy2;

        Download();

        var data = OtherConfigSo.GetSO().data;
        Assert.Equal(("新隐私一", before, "新协议一", "新协议二"), (data.Privacy1, data.Privacy2, data.User1, data.User2));
        // If the previous text were empty, finding it unchanged would not show that a real text
        // was kept.
        Assert.False(string.IsNullOrEmpty(before));
        Assert.Contains(_app.T.Console.Errors, e => e.Message.StartsWith("下载文本失败: " + _server.Root + Folder + "LDMRVX_privacy2.txt", StringComparison.Ordinal));
        // One missing text does not hold back the completion event, which is raised once for the
        // whole download.
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void With_nothing_listening_the_download_fails_softly_and_the_texts_stay()
    {
        // Replaces the address set by the constructor with a port nobody listens on, so the
        // connection itself fails instead of bringing an error status.
        _app.Settings.Sdk["downloadUrl"] = "http://127.0.0.1:" + LoopbackServer.FreePort() + "/";
        _app.Launch();
        var builtIn = OtherConfigSo.GetSO().data.Privacy1;

        _app.T.StepUntilArrived(() => _app.T.Console.Errors.Any(e => e.Message.StartsWith("下载OtherConfigSo失败", StringComparison.Ordinal)), "the failure line");
        // The extra frames give a late refresh or completion line the time to appear before its
        // absence is checked.
        _app.T.StepFrames(3);

        Assert.Equal(builtIn, _app.Get<Text>(StartupScreen.PrivacyView + "/Content/Label1").Content);
        Assert.DoesNotContain("下载OtherConfigSo完成", _app.Log);
        Assert.DoesNotContain(_app.T.Console.Entries, e => e.Type == LogType.Exception);
    }

    /// <summary>
    /// The bodies are broken JSON, an array, the literal null and two records with a field of the
    /// wrong type. Each must be refused as a whole.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"UseWebAsService\": \"yes\"}")]
    [InlineData("{\"productInfo\": 5}")]
    public void A_configuration_that_is_not_a_record_keeps_the_previous_one_and_says_what_failed(string body)
    {
        _files[Config] = LoopbackResponse.Text(body);
        Start();
        var before = OtherConfigSo.GetSO().data;
        var shown = before.ToString();

        Download();

        Assert.Same(before, OtherConfigSo.GetSO().data);
        // The same object could still have been filled in part before the bad field was met, so
        // its printed fields are compared as well.
        Assert.Equal(shown, before.ToString());
        Assert.Contains(_app.T.Console.Errors, e => e.Message.StartsWith("OtherConfigSo: the configuration " + _server.Root + Config, StringComparison.Ordinal));
        // A refused configuration ends the download: the four texts are not requested and no
        // completion is raised.
        Assert.Single(_server.Requests);
        Assert.Equal(0, _completions);
    }

    [Fact]
    public void An_empty_configuration_keeps_the_record_and_still_fetches_the_texts()
    {
        _files[Config] = LoopbackResponse.Text("");
        Start();
        var before = OtherConfigSo.GetSO().data;

        Download();

        // Unlike a broken body, an empty one only gives a warning. The old record stays, the
        // fetched texts are put into it and the completion is raised.
        Assert.Same(before, OtherConfigSo.GetSO().data);
        Assert.Equal("新隐私一", before.Privacy1);
        Assert.Contains(_app.T.Console.Entries, e => e.Type == LogType.Warning && e.Message.Contains("is empty", StringComparison.Ordinal));
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void A_configuration_with_only_the_product_text_leaves_the_other_fields_at_their_defaults()
    {
        _files[Config] = LoopbackResponse.Text("""{"productInfo":"只有产品信息"}""");
        Start();

        Download();

        var data = OtherConfigSo.GetSO().data;
        // The record is replaced, not merged. UseWebAsService was true in the built-in record and
        // becomes false here, because fields missing from the JSON take their type's default.
        Assert.Equal((false, null, null, "只有产品信息"), (data.UseWebAsService, data.serviceUrl, data.QQ, data.productInfo));
        Assert.Equal(("新隐私一", "新协议二"), (data.Privacy1, data.User2));
    }

    [Fact]
    public void In_debug_url_mode_nothing_is_asked_for()
    {
        _app.Settings.Sdk["mode"] = "Debug";
        Start();

        OtherConfigSo.DownloadOtherConfig().Forget();
        // Nothing is expected to happen, so there is no event to wait for; a fixed run of frames
        // gives a wrong request time to show up.
        _app.T.StepFrames(30);

        Assert.Empty(_server.Requests);
        Assert.Equal(0, _completions);
    }

    [Fact]
    public void A_view_destroyed_before_the_download_ends_is_not_refreshed()
    {
        var release = new TaskCompletionSource();
        // The server holds this answer back until the task completes, so the view can be destroyed
        // while the request is still open.
        _files[Config] = LoopbackResponse.Text(NewConfig) with { Hold = release.Task };
        _app.Launch();
        _app.T.StepUntilArrived(() => _server.Requests.Count == 1, "the configuration request");

        EngineObject.Destroy(_app.Node(StartupScreen.PrivacyView));
        _app.T.Step();
        // Lines written during the launch are cleared, so a refresh line found later can only come
        // from the finished download.
        _app.T.Console.Clear();
        release.SetResult();
        _app.T.StepUntilArrived(() => _app.Log.Contains("下载OtherConfigSo完成"), "the configuration download");

        Assert.DoesNotContain(_app.Log, m => m.StartsWith("刷新===", StringComparison.Ordinal));
        Assert.DoesNotContain(_app.T.Console.Entries, e => e.Type == LogType.Exception);
        // The product text still exists, so it must be refreshed although the privacy view is
        // gone.
        Assert.Equal("新的产品信息", _app.Get<Text>(StartupScreen.ProductInfo).Content);
    }

    // Settings and a host without the scene, so only the explicit download runs.
    private void Start()
    {
        _app.Prepare();
        OtherConfigSo.onDownloadComplete += () => _completions++;
    }

    private void Download()
    {
        // Frames are stepped until the task ends. A refused configuration or a missing text is
        // reported on the console and does not fault the task, so tests of bad answers can use
        // this too.
        var task = OtherConfigSo.DownloadOtherConfig();
        _app.T.StepUntilArrived(() => task.IsCompleted, "the download");
        Assert.True(task.IsCompletedSuccessfully);
    }
}

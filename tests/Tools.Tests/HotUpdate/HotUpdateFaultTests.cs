using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Core;
using Tools.Tests.Assets;

namespace Tools.Tests.HotUpdate;

/// <summary>What the machine does where a careless one would run two chains, hang the start-up or store a bad version.</summary>
public sealed class HotUpdateFaultTests : HotUpdateTestBase
{
    /// <summary>
    /// Logged as a download begins, so counting lines with this prefix shows how many downloaders
    /// were started.
    /// </summary>
    private const string Downloading = "[DownloadingState] 开始下载，总计 ";

    [Fact]
    public void A_retry_or_start_while_a_chain_runs_is_ignored_and_a_retry_after_the_end_runs_a_new_chain()
    {
        Ship("1.0.0");
        WriteContent(Content, new Dictionary<string, byte[]> { ["Assets/Res/Config/table.json"] = Utf8("""{ "rows": 9 }""") });
        Build("1.0.1");
        var (machine, record) = NewMachine(RUN_MODE.Build);
        var allowed = false;
        // The lambda reads the captured variable on each ask, so the chain stays in Downloading
        // until the test sets it to true.
        machine.WaitCanDownload = _ => allowed;
        var run = machine.Start(RUN_MODE.Build);
        StepUntil(() => machine.CurrentState == HotUpdateState.Downloading && T.Console.Messages.Any(m => m.StartsWith("[DownloadingState] 等待下载许可", StringComparison.Ordinal)),
            "the wait for the download permission");

        // Step: the retry button while the chain waits in Downloading.
        var retry = machine.ChangeState(HotUpdateState.Initializing, null);

        // A refused retry hands back a finished task instead of queueing, so a caller that awaits
        // it does not wait for the running chain.
        Assert.True(retry.IsCompletedSuccessfully);
        Assert.Contains("[HotUpdateMachine] 热更新正在进行中(Downloading)，忽略重试", T.Console.Messages);
        Assert.Equal(HotUpdateState.Downloading, machine.CurrentState);
        Assert.DoesNotContain("Downloading -> Initializing", LoggedChanges());
        // A second start is refused the same way.
        Assert.True(machine.Start(RUN_MODE.Build).IsCompletedSuccessfully);
        Assert.Contains("[HotUpdateMachine] 状态机正在运行中，无法重复启动", T.Console.Messages);
        Assert.Equal(HotUpdateState.Downloading, machine.CurrentState);

        // Step: the one chain goes on and completes with one downloader.
        allowed = true;
        Run(run);
        Assert.Equal(HotUpdateState.Completed, machine.CurrentState);
        Assert.Single(T.Console.Messages, m => m.StartsWith(Downloading, StringComparison.Ordinal));
        // A second downloader would start the same files again, and the distinct count would then
        // fall below the total.
        Assert.Equal(record.Started.Count, record.Started.Distinct().Count());

        // Step: a retry after the end is a new chain; the package is open already and the version is current now.
        Run(machine.ChangeState(HotUpdateState.Initializing, null));
        // The first chain logged five changes, from "None -> Initializing" to "Downloading ->
        // Completed", so skipping five leaves only those of the retry.
        Assert.Equal(
            ["Completed -> Initializing", "Initializing -> CheckingPatch", "CheckingPatch -> Completed"],
            LoggedChanges().Skip(5));
        // The package is set up once, while the step around it finishes once per chain, hence one
        // line here and two of the next.
        Assert.Equal(1, Count("[InitializingState] 初始化包: DefaultPackage"));
        Assert.Equal(2, Count("[InitializingState] 初始化资源包完成"));
        Assert.Equal(2, record.Completed);
    }

    [Fact]
    public void A_blacklist_server_that_never_answers_times_out_as_a_failed_request_and_the_update_goes_on()
    {
        Ship("1.0.0");
        WriteContent(Content, new Dictionary<string, byte[]> { ["Assets/Res/Config/table.json"] = Utf8("""{ "rows": 5 }""") });
        Build("1.0.1");
        BlackListServer.Rules["blacklist.json"] = ServeRule.Hang;
        var (machine, record) = NewMachine(RUN_MODE.Build, blackListTimeoutSeconds: 1);

        // The chain has to sit out a timeout given in seconds while frames keep passing, so the
        // frame limit is set high.
        Run(machine.Start(RUN_MODE.Build), maxFrames: 20000);

        Assert.Equal(HotUpdateState.Completed, machine.CurrentState);
        Assert.Equal(1, record.Completed);
        // The constructor's download and the patch check's both ended as failed requests.
        Assert.Equal(2, T.Console.Messages.Count(m => m.StartsWith("[HotUpdateMachine] 下载黑名单失败: ", StringComparison.Ordinal)
            && m.Length > "[HotUpdateMachine] 下载黑名单失败: ".Length));
        // With no list held there is nothing to match the channel against, and the update proceeds
        // to 1.0.1.
        Assert.Null(machine.HeldBlackList);
        Assert.Equal("1.0.1", VersionService.GetCurrentVersionString());
    }

    [Fact]
    public void A_remote_version_that_does_not_read_as_one_fails_the_check_before_any_download()
    {
        Ship("1.0.0");
        WriteContent(Content, new Dictionary<string, byte[]> { ["Assets/Res/Config/table.json"] = Utf8("""{ "rows": 6 }""") });
        Build("1.0.7");
        // The server offers "1.3.x": higher than 1.0.0 as the version model reads it (1.3.0), yet no version.
        RenameServedVersion("1.0.7", "1.3.x");
        var (machine, record) = NewMachine(RUN_MODE.Build);

        Run(machine.Start(RUN_MODE.Build));

        Assert.Equal(HotUpdateState.Failed, machine.CurrentState);
        Assert.Equal([CheckingPatchState.InvalidRemoteVersion + "\"1.3.x\""], record.Failures);
        Assert.Contains("CheckingPatch -> Failed", LoggedChanges());
        Assert.Empty(record.Started);
        Assert.Equal("1.0.0", AssetSystem.GetPackage("DefaultPackage").GetPackageVersion());
        Assert.Equal("1.0.0", VersionService.GetCurrentVersionString());
    }

    /// <summary>
    /// Offers an already built version under another text. The manifest is copied with its version
    /// field and file name changed together, then the version file is pointed at the copy; the
    /// bundles stay as built.
    /// </summary>
    private void RenameServedVersion(string built, string offered)
    {
        var manifest = JsonNode.Parse(File.ReadAllText(Path.Combine(Served, $"DefaultPackage_{built}.json")))!.AsObject();
        manifest["packageVersion"] = offered;
        File.WriteAllText(Path.Combine(Served, $"DefaultPackage_{offered}.json"), manifest.ToJsonString());
        File.WriteAllText(Path.Combine(Served, "DefaultPackage.version"), offered);
    }
}

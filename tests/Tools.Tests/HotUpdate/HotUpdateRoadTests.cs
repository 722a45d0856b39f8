/*
 * Runs the machine from Start to its end state in each run mode and checks the road it took. Most
 * tests ship 1.0.0, change a table and build 1.0.1 for the content server, then compare the logged
 * state changes, the hooks' record and the requests the server saw. What was stored is checked
 * too, through VersionService and the preference key, since a road that skips the update must
 * leave both alone. Settings, blacklist and server rules are put in place before NewMachine,
 * because in Build mode the constructor already requests the blacklist.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Tools.Tests.Assets;

namespace Tools.Tests.HotUpdate;

/// <summary>The machine's roads per run mode, against a content server that offers a newer version.</summary>
public sealed class HotUpdateRoadTests : HotUpdateTestBase
{
    /// <summary>
    /// The one asset ChangeTable rewrites, which is enough to make the next build differ from the
    /// shipped one.
    /// </summary>
    private const string TablePath = "Assets/Res/Config/table.json";

    /// <summary>
    /// The second value is the version the opened package reports: "Simulate" in Develope, the
    /// shipped 1.0.0 in the other two modes.
    /// </summary>
    [Theory]
    [InlineData(RUN_MODE.Develope, "Simulate")]
    [InlineData(RUN_MODE.Local, "1.0.0")]
    [InlineData(RUN_MODE.EditorBuild, "1.0.0")]
    public void Every_mode_but_Build_opens_the_package_its_way_and_completes_without_asking_the_content_server(RUN_MODE mode, string packageVersion)
    {
        Ship("1.0.0");
        ChangeTable();
        Build("1.0.1");
        // Points the simulated build at this test's own content folder rather than one found
        // elsewhere.
        EditorSimulateBuild.ContentRoot = Content;
        var (machine, record) = NewMachine(mode);

        Run(machine.Start(mode));

        Assert.Equal(HotUpdateState.Completed, machine.CurrentState);
        Assert.Equal(["None -> Initializing", "Initializing -> Completed"], LoggedChanges());
        Assert.Equal([HotUpdateState.Initializing, HotUpdateState.Completed], record.States);
        Assert.Equal(1, record.Completed);
        Assert.Contains("[InitializingState] : 从 DefaultPackage 获取的版本: " + packageVersion, T.Console.Messages);
        Assert.Equal(packageVersion, AssetSystem.GetPackage("DefaultPackage").GetPackageVersion());
        Assert.Same(AssetSystem.GetPackage("DefaultPackage"), AssetSystem.DefaultPackage);
        // Host mode is given the content server's root but never needs it here.
        Assert.Equal(mode == RUN_MODE.EditorBuild, T.Console.Contains("[InitializingState] 热更新地址: " + ContentServer.Root));
        // Not even the version file is asked for, so the newer 1.0.1 on offer goes unnoticed.
        Assert.Empty(ContentServer.Requests);
        Assert.Equal("1.0.0", VersionService.GetCurrentVersionString());
        // No stored key means the 1.0.0 above comes from the shipped app, not from a recorded
        // update.
        Assert.False(Preferences.HasKey(VersionPersistence.LOCAL_VERSION_KEY));
    }

    [Fact]
    public void A_Build_run_with_a_newer_version_downloads_only_what_changed_records_the_version_and_completes()
    {
        var shipped = Ship("1.0.0");
        ChangeTable();
        var remote = Build("1.0.1");
        var (machine, record) = NewMachine(RUN_MODE.Build);
        // Files are matched by name alone. This works because changed content gets a new file
        // name, so a remote name missing from the shipped set marks a file to download.
        var changed = remote.Files.Where(f => shipped.Files.All(s => s.Name != f.Name)).ToArray();

        Run(machine.Start(RUN_MODE.Build));

        Assert.Equal(
            ["None -> Initializing", "Initializing -> CheckingPatch", "CheckingPatch -> UpdatingPatch", "UpdatingPatch -> Downloading", "Downloading -> Completed"],
            LoggedChanges());
        Assert.Equal(1, record.Completed);
        Assert.Empty(record.Failures);
        Assert.Contains("[CheckingPatchState] 当前版本: 1.0.0, 远程版本: 1.0.1", T.Console.Messages);
        Assert.Equal("1.0.1", machine.Context.RemoteVersion);
        // Files that ship with the app are not fetched again.
        Assert.NotEmpty(changed);
        // Both sides are sorted, so the test does not depend on the order in which files are
        // downloaded.
        Assert.Equal(changed.Select(f => f.Name).Order(StringComparer.Ordinal), record.Started.Order(StringComparer.Ordinal));
        // The extension filter leaves out the version file and manifest, which are also fetched
        // from this server.
        Assert.Equal(changed.Select(f => f.Name).Order(StringComparer.Ordinal),
            ContentServer.RequestedFiles.Where(f => f.EndsWith(".bundle", StringComparison.Ordinal) || f.EndsWith(".rawfile", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        // The factor is 1/1048576 in float, so 524288 bytes would print as 0.50 in the line below.
        var megabytes = changed.Sum(f => f.Size) * 9.536743e-7f;
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, "[DownloadingState] 开始下载，总计 {0} 个文件, 总大小: {1:F2} MB", changed.Length, megabytes),
            T.Console.Messages);
        // The last report must show everything done: current equals total for both file count and
        // bytes.
        Assert.Equal((changed.Length, changed.Length, changed.Sum(f => f.Size), changed.Sum(f => f.Size)), record.Progress[^1]);
        Assert.Equal([true], record.Over);
        // The new version is the current one and survives a restart.
        Assert.Equal("1.0.1", VersionService.GetCurrentVersionString());
        Assert.Equal("1.0.1", Preferences.GetString(VersionPersistence.LOCAL_VERSION_KEY));
        Assert.Equal("1.0.1", AssetSystem.GetPackage("DefaultPackage").GetPackageVersion());
    }

    [Fact]
    public void A_Build_run_with_the_same_version_skips_the_update()
    {
        Ship("1.0.0");
        Build("1.0.0");
        var (machine, record) = NewMachine(RUN_MODE.Build);

        Run(machine.Start(RUN_MODE.Build));

        Assert.Equal(["None -> Initializing", "Initializing -> CheckingPatch", "CheckingPatch -> Completed"], LoggedChanges());
        Assert.Contains("[CheckingPatchState] 客户端版本已是最新，跳过更新", T.Console.Messages);
        // One small request settles it: equal versions end the chain before a manifest or bundle
        // is fetched.
        Assert.Equal(["DefaultPackage.version"], ContentServer.RequestedFiles);
        Assert.False(Preferences.HasKey(VersionPersistence.LOCAL_VERSION_KEY));
        Assert.Equal(1, record.Completed);
    }

    /// <summary>
    /// The first list holds the channel's id, so the update is skipped. The second differs only by
    /// a leading zero, which would match if ids were compared as numbers. The third has no id list
    /// at all and blocks nobody.
    /// </summary>
    [Theory]
    [InlineData("""{"BlackQuDaoIdList":["1002","10001"]}""", true)]
    [InlineData("""{"BlackQuDaoIdList":["010001"]}""", false)]
    [InlineData("""{"other":1}""", false)]
    public void A_blacklisted_channel_skips_the_update_and_ids_compare_as_exact_texts(string blackList, bool skipped)
    {
        Ship("1.0.0");
        ChangeTable();
        Build("1.0.1");
        WriteBlackList(blackList);
        var (machine, _) = NewMachine(RUN_MODE.Build);

        Run(machine.Start(RUN_MODE.Build));

        Assert.Equal(HotUpdateState.Completed, machine.CurrentState);
        Assert.Equal(skipped, T.Console.Contains("[CheckingPatchState] 当前渠道(" + ChannelId + ")在黑名单中，跳过热更新"));
        // Skipping means the change to UpdatingPatch is absent, hence the negation; the preference
        // key below follows the same pattern.
        Assert.Equal(skipped, !LoggedChanges().Contains("CheckingPatch -> UpdatingPatch"));
        Assert.Equal(skipped ? "1.0.0" : "1.0.1", VersionService.GetCurrentVersionString());
        Assert.Equal(skipped, !Preferences.HasKey(VersionPersistence.LOCAL_VERSION_KEY));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unreachable_server_or_a_missing_version_file_fails_with_the_request_error(bool unreachable)
    {
        Ship("1.0.0");
        Build("1.0.1");
        if (unreachable)
        {
            // A free loopback port has no listener, so the request fails at the connection rather
            // than with an HTTP status.
            Settings.Sdk["debugDownloadUrl"] = "https://127.0.0.1:" + FreePort() + "/";
        }
        else
        {
            ContentServer.Rules["DefaultPackage.version"] = ServeRule.NotFound;
        }
        var (machine, record) = NewMachine(RUN_MODE.Build);

        Run(machine.Start(RUN_MODE.Build));

        Assert.Equal(HotUpdateState.Failed, machine.CurrentState);
        Assert.Equal(["None -> Initializing", "Initializing -> CheckingPatch", "CheckingPatch -> Failed"], LoggedChanges());
        var message = Assert.Single(record.Failures);
        Assert.StartsWith("获取远程版本失败: ", message, StringComparison.Ordinal);
        // Longer than the prefix means the request's own error text was appended.
        Assert.True(message.Length > "获取远程版本失败: ".Length, message);
        // The same text has to arrive by three ways: the failure hook, the last progress change
        // and the console.
        Assert.Equal((HotUpdateState.Failed, message), record.Changes[^1]);
        Assert.Contains("[FailedState] 热更新失败: " + message, T.Console.Messages);
        Assert.Equal(0, record.Completed);
        Assert.False(Preferences.HasKey(VersionPersistence.LOCAL_VERSION_KEY));
    }

    [Fact]
    public void The_download_permission_is_asked_every_5_frames_until_it_answers_true()
    {
        Ship("1.0.0");
        ChangeTable();
        Build("1.0.1");
        var (machine, record) = NewMachine(RUN_MODE.Build);
        var asks = new List<int>();
        // Starts at -1 so that the later check for 0 can pass only if a refusal really took place.
        var packageFilesAtLastRefusal = -1;
        machine.WaitCanDownload = bytes =>
        {
            // The size is known before permission is asked, so a caller can show it to the player.
            Assert.True(bytes > 0);
            asks.Add(Time.FrameCount);
            // Asks one to three are refused and the fourth is granted.
            if (asks.Count < 4)
            {
                packageFilesAtLastRefusal = ContentServer.RequestedFiles.Count(f => f.Contains(".bundle", StringComparison.Ordinal) || f.Contains(".rawfile", StringComparison.Ordinal));
                return false;
            }
            return true;
        };

        Run(machine.Start(RUN_MODE.Build));

        Assert.Equal(4, asks.Count);
        // Gaps between neighbouring asks: four asks at frames 10, 15, 20 and 25 would give 5, 5,
        // 5.
        Assert.Equal([5, 5, 5], asks.Zip(asks.Skip(1), (a, b) => b - a));
        Assert.Equal(0, packageFilesAtLastRefusal);
        // The waiting line is logged once, however many times the permission is asked.
        Assert.Single(T.Console.Messages, m => m.StartsWith("[DownloadingState] 等待下载许可，总大小: ", StringComparison.Ordinal) && m.EndsWith(" MB", StringComparison.Ordinal));
        Assert.Equal(HotUpdateState.Completed, machine.CurrentState);
        Assert.NotEmpty(record.Started);
    }

    /// <summary>
    /// Call it after Ship and before Build. Earlier, the shipped files would hold the change too;
    /// later, the new build would lack it, and either way nothing would be left to download.
    /// </summary>
    private void ChangeTable() => WriteContent(Content, new Dictionary<string, byte[]> { [TablePath] = Utf8("""{ "rows": 4 }""") });
}

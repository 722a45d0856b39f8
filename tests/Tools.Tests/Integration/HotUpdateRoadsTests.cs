/*
 * Boots the start-up scene against a loopback dev server and checks, through log lines, server
 * requests, preferences and the package cache, whether the hot update downloads, skips, fails or
 * recovers on a retry. Typically a test starts servers from the shared SampleSite, calls Launch to
 * boot a StartupRun on the test's own data folder, steps frames until a log line appears, and then
 * asserts. The run ends with its using scope, before Dispose stops the servers it talks to.
 * ChangedFiles and ContentRequests reduce manifests and the request log to file names that can be
 * compared.
 */
using System.Net;
using System.Net.Sockets;
using DevServer.Content;
using Engine.Assets;
using Engine.Core;

namespace Tools.Tests.Integration;

/// <summary>The start-up scene's hot update against the loopback dev server, road by road.</summary>
[Collection(HotUpdateCollection.Name)]
public sealed class HotUpdateRoadsTests : IDisposable
{
    private readonly SampleSite _site;
    /// <summary>
    /// The GUID gives each test its own folder, so a cache or a recorded version left by another
    /// test cannot make an update look finished. Launches within one test share it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gameshell-hotupdate-data-" + Guid.NewGuid().ToString("N"));
    private readonly List<IDisposable> _owned = new();

    public HotUpdateRoadsTests(SampleSite site)
    {
        _site = site;
        Directory.CreateDirectory(_data);
    }

    public void Dispose()
    {
        // Reverse order disposes whatever was registered last first, as nested using statements
        // would.
        foreach (var owned in Enumerable.Reverse(_owned))
        {
            owned.Dispose();
        }
        // A file still held open only leaves a folder behind in the temp directory; it does not
        // turn a finished test into a failure.
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ABuildRunDownloadsTheNewerVersionRecordsItAndTheGameStartsThenTheNextStartSkipsTheUpdate()
    {
        var servers = Own(_site.StartServers());
        // Read from the two manifests before the launch, so the expected download comes from the
        // site and not from what the client did.
        var changed = ChangedFiles(servers);

        // Step: the first start finds 1.0.1 and downloads only the changed script.
        using (var first = Launch(servers))
        {
            first.WaitFor("开始走登录账号逻辑");
            Assert.True(first.Logged("[CheckingPatchState] 当前版本: 1.0.0, 远程版本: " + SampleSite.Newer));
            // Compares whole sequences, so an extra file, a missing one or a second request for
            // the same file fails here.
            Assert.Equal(changed.Select(f => f.Name), ContentRequests(servers));
            Assert.Equal(SampleSite.Newer, Preferences.GetString(VersionPersistence.LOCAL_VERSION_KEY));
            Assert.Contains(changed.Single().Sha256, first.CachedFiles);
            Assert.Empty(first.TemporaryFiles);
            Assert.True(first.Logged("[VersionUpdateMono] 版本显示更新: " + SampleSite.Newer + "_ORBN0"));
            Assert.DoesNotContain(first.T.Console.Entries, e => e.IsError);
        }

        // Step: the same data folder again: the version is current, nothing is downloaded.
        servers.Content.ClearRequests();
        // The first run has been disposed by now. Both runs work on the same static engine state,
        // which a StartupRun resets when it is created and when it is disposed, so they must not
        // overlap.
        using var second = Launch(servers);
        second.WaitFor("开始走登录账号逻辑");
        Assert.True(second.Logged("[CheckingPatchState] 客户端版本已是最新，跳过更新"));
        Assert.Empty(ContentRequests(servers));
        // One version request shows that the second start did ask the server and skipped the
        // update because of the answer.
        Assert.Single(servers.Content.Requests, r => r.Path.EndsWith("/DefaultPackage.version", StringComparison.Ordinal));
    }

    [Fact]
    public void ABlacklistedChannelSkipsTheUpdateAfterTheVersionRequest()
    {
        // 10001 is the channel the client reports in the skip message below, so this list blocks
        // the client itself.
        var servers = Own(_site.StartServers(blacklist: ["10001"]));

        using var run = Launch(servers);
        run.WaitForHotUpdateEnd();

        Assert.True(run.Logged("[CheckingPatchState] 当前渠道(10001)在黑名单中，跳过热更新"));
        Assert.True(run.LoggedStart("[CompletedState] 热更新完成"));
        Assert.Empty(ContentRequests(servers));
        // Skipping must not record the newer version: a stored 1.0.1 would claim files that were
        // never downloaded.
        Assert.False(Preferences.HasKey(VersionPersistence.LOCAL_VERSION_KEY));
    }

    [Fact]
    public void AnUnreachableServerFailsTheVersionRequestAndOffersARetry()
    {
        var root = "https://127.0.0.1:" + FreePort() + "/";

        using var run = Launch(root);
        run.WaitForHotUpdateEnd();

        Assert.True(run.LoggedStart("[FailedState] 热更新失败: 获取远程版本失败: "), string.Join("\n", run.Log.TakeLast(8)));
        Assert.Contains("网络不正常，请重试: ", run.ShownTip());
        Assert.Contains("重试", run.ShownTip());
        Assert.Empty(run.CachedFiles);

        // Step: the retry re-enters Initializing and, still without a server, fails the same way again.
        run.PressTipButton();
        // The log keeps the first failure, so WaitForHotUpdateEnd would return at once here.
        // Counting to two waits for the failure that belongs to the retry.
        run.T.StepUntil(() => run.Log.Count(m => m.StartsWith("[FailedState] 热更新失败: 获取远程版本失败: ", StringComparison.Ordinal)) == 2,
            "the retry's failure", 3000);
        Assert.True(run.Logged("重试...."));
    }

    [Fact]
    public void ACertificateFromAnUntrustedAuthorityFailsAndNothingIsDownloaded()
    {
        var servers = Own(_site.StartServers());
        // Serves the same site root as the regular server, under a certificate that does not come
        // from the CA StartupRun installs as extra root. The certificate is therefore what makes
        // this launch fail.
        var impostor = Own(new ContentServer(new ContentServerOptions { Certificate = global::DevServer.DevCertificates.UntrustedLeaf }));
        impostor.Mount("/", servers.Site.Root);

        using var run = Launch(impostor.BaseUrl);
        run.WaitForHotUpdateEnd();

        // Single on the general prefix proves there was one failure in total; the next check then
        // pins it to the version request, before any package file is asked for.
        var failure = run.Log.Single(m => m.StartsWith("[FailedState] 热更新失败: ", StringComparison.Ordinal));
        Assert.StartsWith("[FailedState] 热更新失败: 获取远程版本失败: ", failure);
        Assert.Contains("certificate is not trusted", failure);
        Assert.Empty(run.CachedFiles);
        Assert.False(Preferences.HasKey(VersionPersistence.LOCAL_VERSION_KEY));
    }

    [Fact]
    public void ACorruptedFileShowsTheDownloadErrorFailsCachesNothingBadAndTheRetryCompletesOnceTheServerIsFixed()
    {
        var servers = Own(_site.StartServers());
        var bad = ChangedFiles(servers).Single();
        // Set before the launch, because the run may request the file as soon as frames are
        // stepped.
        servers.Content.SetFault(bad.Name, ContentFault.Corrupt);

        using var run = Launch(servers);
        run.WaitForHotUpdateEnd();

        Assert.True(run.LoggedStart("[VersionUpdateMono] 下载资源失败 - 文件: " + bad.Name + ", 错误: "));
        Assert.True(run.LoggedStart("[FailedState] 热更新失败: 下载资源异常: 下载失败: "));
        Assert.Contains(run.Log, m => m.Contains("SHA-256 mismatch", StringComparison.Ordinal));
        // Cached files are named by their SHA-256, so the expected hash being absent means the
        // damaged bytes were not stored as the good file.
        Assert.DoesNotContain(bad.Sha256, run.CachedFiles);
        Assert.Empty(run.TemporaryFiles);
        Assert.False(Preferences.HasKey(VersionPersistence.LOCAL_VERSION_KEY));
        // The machine's failure tip follows the file's and stays.
        Assert.Contains("网络不正常，请重试: ", run.ShownTip());

        // Step: the server is fixed; the retry downloads the file and completes.
        servers.Content.ClearFaults();
        // The fault has to be cleared before this call, since pressing the button also steps a
        // frame and starts the retry.
        run.PressTipButton();
        run.WaitFor("开始走登录账号逻辑");
        Assert.Contains(bad.Sha256, run.CachedFiles);
        Assert.Equal(SampleSite.Newer, Preferences.GetString(VersionPersistence.LOCAL_VERSION_KEY));
        Assert.Empty(run.ShownTip());
    }

    [Theory]
    [InlineData(RUN_MODE.Local)]
    [InlineData(RUN_MODE.EditorBuild)]
    public void LocalAndEditorBuildRunsOpenThePackageWithoutCheckingOrDownloading(RUN_MODE mode)
    {
        var servers = Own(_site.StartServers());

        // Launch puts its own runMode=Build ahead of the extra settings and they are applied in
        // order, so this later value decides the mode.
        using var run = Launch(servers, "SDKConfigSO.runMode=" + mode);
        run.WaitFor("开始走登录账号逻辑");

        Assert.True(run.Logged("[HotUpdateMachine] 切换状态: Initializing -> Completed"));
        // Covers both cases in one check: EditorBuild must log the download address and Local must
        // not.
        Assert.Equal(mode == RUN_MODE.EditorBuild, run.LoggedStart("[InitializingState] 热更新地址: " + servers.DownloadUrl));
        // Matches the bare package path, so version file and manifest requests count here too,
        // unlike in ContentRequests.
        Assert.DoesNotContain(servers.Content.Requests, r => r.Path.StartsWith(servers.Site.PackageUrlPath, StringComparison.Ordinal));
        Assert.Equal(SampleSite.Shipped, AssetSystem.GetPackage("DefaultPackage").GetPackageVersion());
        Assert.False(Preferences.HasKey(VersionPersistence.LOCAL_VERSION_KEY));
    }

    private StartupRun Launch(global::DevServer.DevServers servers, params string[] more) => Launch(servers.DownloadUrl, more);

    /// <summary>
    /// Both download roots get the same address, so the run reaches this server whichever of the
    /// two its mode selects.
    /// </summary>
    private StartupRun Launch(string downloadRoot, params string[] more) =>
        new(_site, _data, ["SDKConfigSO.downloadUrl=" + downloadRoot, "SDKConfigSO.debugDownloadUrl=" + downloadRoot, "SDKConfigSO.runMode=Build", .. more]);

    /// <summary>The newer version's files that the shipped version does not have.</summary>
    internal static (string Name, string Sha256)[] ChangedFiles(global::DevServer.DevServers servers)
    {
        // Compares names only: a file counts as changed when the newer manifest lists a name the
        // shipped one lacks. With shipped a, b and newer a, c the result is c; the dropped b is
        // not reported.
        var shipped = Files(servers, SampleSite.Shipped).Select(f => f.Name).ToHashSet();
        return Files(servers, SampleSite.Newer).Where(f => !shipped.Contains(f.Name)).ToArray();
    }

    private static (string Name, string Sha256)[] Files(global::DevServer.DevServers servers, string version)
    {
        using var manifest = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(servers.Site.ManifestPath(version)));
        // ToArray reads everything out before the JSON document is disposed on return; a lazy
        // sequence would touch it afterwards.
        return manifest.RootElement.GetProperty("files").EnumerateArray()
            .Select(f => (f.GetProperty("name").GetString()!, f.GetProperty("sha256").GetString()!))
            .ToArray();
    }

    /// <summary>The package files asked for, without the version file and the manifests.</summary>
    internal static string[] ContentRequests(global::DevServer.DevServers servers) => servers.Content.Requests
        .Where(r => r.Path.StartsWith(servers.Site.PackageUrlPath + "/", StringComparison.Ordinal))
        .Select(r => r.Path[(servers.Site.PackageUrlPath.Length + 1)..])
        .Where(n => !n.EndsWith(".version", StringComparison.Ordinal) && !n.EndsWith(".json", StringComparison.Ordinal))
        .ToArray();

    /// <summary>
    /// Returns its argument, so a server can be created and registered for disposal in one
    /// expression.
    /// </summary>
    private T Own<T>(T disposable) where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The listener closes on return, so a connection
        // to that port should be refused, provided no other process takes it in between.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

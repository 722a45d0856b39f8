/*
 * Tests that ResourceDownloader refills a free slot without a frame, and that it shares a running
 * download with an on-demand load. Answer serves the built package from its folder, counts
 * requests per file and signals each file's first request through Asked. A test opens the package
 * with OpenHost, then sets _held to a file name, begins the download, waits for the request and
 * completes _release. The held file must be chosen before its request arrives, or its answer goes
 * out at once.
 */
using System.Collections.Concurrent;
using Engine.Assets;
using Engine.Net;
using Engine.Tests.Net;

namespace Engine.Tests.Assets;

/// <summary>
/// The downloader against a loopback HTTPS content server whose answers the test holds back per file: the first
/// request of the held file waits for the test, any later request of it waits until the server stops.
/// </summary>
public sealed class ResourceDownloaderTests : AssetTestBase
{
    private readonly ConcurrentDictionary<string, int> _requestCounts = new(StringComparer.Ordinal);
    /// <summary>
    /// One signal per file name, completed when the server first sees a request for it.
    /// </summary>
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _asked = new(StringComparer.Ordinal);
    /// <summary>
    /// Continuations run asynchronously so that SetResult returns to the test at once and does not
    /// run the server's pending answer on the test thread.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _never = new();
    private readonly LoopbackServer _server;
    private readonly PackageManifest _manifest;
    /// <summary>
    /// Volatile because the test thread writes it while the server reads it from other threads.
    /// While it is empty, the version and manifest requests of OpenHost are not held.
    /// </summary>
    private volatile string _held = string.Empty;

    public ResourceDownloaderTests()
    {
        var content = NewContent(new Dictionary<string, byte[]>
        {
            ["Assets/luaScripts/a.lua"] = Utf8("return 'a'"),
            ["Assets/luaScripts/b.lua"] = Utf8("return 'b'"),
        });
        var (folder, manifest) = BuildPackage(content);
        _manifest = manifest;
        _server = new LoopbackServer(request => Answer(folder, request), TestCertificates.Leaf);
        HttpClientFactory.ExtraTrustedRoot = TestCertificates.Ca;
    }

    public override void Dispose()
    {
        // The server goes first, which also ends answers still waiting on _never; the trusted root
        // is static state and has to be cleared after each test.
        _server.Dispose();
        HttpClientFactory.Reset();
        base.Dispose();
    }

    [Fact]
    public void AFreedSlotStartsTheNextFileWithoutWaitingForAFrame()
    {
        var package = OpenHost();
        // The first argument is the number of slots; with 1, the second file cannot start until
        // the first has ended.
        var downloader = package.CreateResourceDownloader(1, 0, 30);
        var names = downloader.FileNames.ToArray();
        Assert.Equal(2, names.Length);
        _held = names[0];
        var started = new List<string>();
        downloader.StartDownloadFile += (name, _) => started.Add(name);

        downloader.BeginDownload();
        StepUntil(() => Asked(names[0]).IsCompleted, "the first file's request");
        Assert.False(Asked(names[1]).IsCompleted, "one slot: the second file waits for the first");
        _release.SetResult();

        // No frame runs here, so only the worker side can start the second file.
        Assert.True(SpinWait.SpinUntil(() => Asked(names[1]).IsCompleted, TimeSpan.FromSeconds(30)), "the second file was not requested before the next frame");
        // The second request is already out, yet the count is still 0: finished files are counted
        // when a frame runs.
        Assert.Equal(0, downloader.CurrentDownloadCount);

        StepUntil(() => downloader.IsDone, "the download");
        Assert.True(downloader.Status == OperationStatus.Succeeded, downloader.Error);
        Assert.Equal(2, downloader.CurrentDownloadCount);
        Assert.Equal(names, started);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADownloaderAndAnOnDemandLoadOfTheSameFileShareOneDownloadCountedOnce(bool loadFirst)
    {
        var package = OpenHost();
        var downloader = package.CreateResourceDownloader(2, 0, 60);
        // Looks up the manifest entry of the first queued file, since the load needs its asset
        // path and the server its file name.
        var file = _manifest.Files.Single(f => f.Name == downloader.FileNames.First());
        _held = file.Name;
        var started = new List<string>();
        downloader.StartDownloadFile += (name, _) => started.Add(name);
        RawFileHandle? load = null;

        if (loadFirst)
        {
            load = package.LoadRawFileAsync(file.Assets[0]);
            StepUntil(() => Asked(file.Name).IsCompleted, "the load's request");
        }
        downloader.BeginDownload();
        StepUntil(() => started.Contains(file.Name), "the downloader's start of the shared file");
        // Runs the load here when the downloader went first; either way both operations are
        // waiting on the held file before the release.
        load ??= package.LoadRawFileAsync(file.Assets[0]);
        _release.SetResult();
        StepUntil(() => downloader.IsDone && load.IsDone, "the download and the load");

        // A second download of the held file would wait until the server stops, so both ending proves one was shared.
        Assert.True(downloader.Status == OperationStatus.Succeeded, downloader.Error);
        Assert.True(load.Status == OperationStatus.Succeeded, load.LastError);
        // The expected text follows from the asset path, a.lua giving "return 'a'", so it does not
        // matter which file comes first.
        Assert.Equal($"return '{Path.GetFileNameWithoutExtension(file.Assets[0])}'", System.Text.Encoding.UTF8.GetString(load.GetRawFileData()!));
        // Two files with exactly the total bytes: counting the shared file twice would overshoot.
        Assert.Equal((2, downloader.TotalDownloadBytes), (downloader.CurrentDownloadCount, downloader.CurrentDownloadBytes));
        if (!loadFirst)
        {
            Assert.Equal(1, _requestCounts[file.Name]);
        }
    }

    /// <summary>
    /// The shipped folder is empty, so the package content has to come from the loopback server and
    /// goes into the cache folder.
    /// </summary>
    private ResourcePackage OpenHost()
    {
        var package = AssetSystem.CreatePackage("DefaultPackage");
        var init = package.InitializeAsync(new HostPlayModeParameters
        {
            RemoteServices = new Remote(_server.Root + "/DefaultPackage"),
            BuildinRoot = NewFolder("nothing-shipped"),
            CacheRoot = NewFolder("cache"),
            TimeoutSeconds = 30,
        });
        StepUntil(() => init.IsDone, "the host initialisation");
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        return package;
    }

    /// <summary>
    /// Whichever side comes first, test or server, creates the signal, so a request that arrives
    /// before the test waits is not lost.
    /// </summary>
    private Task Asked(string name) => _asked.GetOrAdd(name, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

    private LoopbackResponse Answer(string folder, LoopbackRequest request)
    {
        // Drops the query and keeps the last path segment: "/DefaultPackage/x.bundle?t=1" gives
        // "x.bundle".
        var name = request.Target.Split('?')[0].Split('/')[^1];
        var count = _requestCounts.AddOrUpdate(name, 1, (_, n) => n + 1);
        // Makes sure the entry exists before the indexer on the next line reads it.
        Asked(name);
        _asked[name].TrySetResult();
        var path = Path.Combine(folder, name);
        var response = File.Exists(path) ? new LoopbackResponse(200, File.ReadAllBytes(path), "application/octet-stream") : LoopbackResponse.Text("none", 404);
        return name != _held ? response : response with { Hold = count == 1 ? _release.Task : _never.Task };
    }

    /// <summary>
    /// Main and fallback URLs are the same, so a retry on the fallback is counted under the same
    /// file name.
    /// </summary>
    private sealed class Remote(string root) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => root + "/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => root + "/" + fileName;
    }
}

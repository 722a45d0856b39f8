/*
 * Changes stored content behind the asset system's back and checks how the next use reacts. A
 * cached file with a wrong byte is dropped and fetched again, a shipped one fails its load, and a
 * download announced as larger than the free space is refused before a request goes out. Each test
 * builds version 1.0.0 with the base class helpers, tampers with a file, then opens the package
 * and steps until the operation is done.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Assets;
using Game.Encryption;

namespace Tools.Tests.Assets;

/// <summary>Files that changed on disk after they came in, and downloads the disk has no room for.</summary>
public sealed class HostCacheCheckTests : HostModeTestBase
{
    [Fact]
    public void ACachedFileWhoseBytesChangedIsRemovedAndFetchedAgainAtItsFirstUseInTheNextRun()
    {
        var manifest = Build("1.0.0");
        var server = Serve();
        Assert.True(Download(OpenHost(server)).Downloader.Status == OperationStatus.Succeeded);
        var script = manifest.Files.Single(f => f.Assets.Contains(Script));
        var cached = Path.Combine(CacheFolder, "files", script.Sha256);
        var bytes = File.ReadAllBytes(cached);
        // Flips one bit of the last byte. The length stays the same, so a size check alone would
        // not notice.
        bytes[^1] ^= 0x20;
        File.WriteAllBytes(cached, bytes);
        // Ends the first run, so that OpenHost below has to judge the cache from what is on disk.
        AssetSystem.DestroyPackage("DefaultPackage");
        server.ClearRequests();

        var package = OpenHost(server);
        var downloader = package.CreateResourceDownloader(10, 0, 5);

        // This downloader is never begun; it only shows that the changed file counts as missing.
        // The load below does the fetching.
        Assert.Equal(new[] { script.Name }, downloader.FileNames);
        var raw = package.LoadRawFileAsync(Script);
        StepUntil(() => raw.IsDone, "the load");
        Assert.True(raw.Status == OperationStatus.Succeeded, raw.LastError);
        Assert.Equal("print('make')", Encoding.UTF8.GetString(SimpleEncryptionService.DecryptData(raw.GetRawFileData())!));
        // Opening the package requests the version and manifest files too; without those, just one
        // request for the script's bundle may remain.
        Assert.Equal(new[] { script.Name }, server.RequestedFiles.Where(r => !r.EndsWith(".version", StringComparison.Ordinal) && !r.EndsWith(".json", StringComparison.Ordinal)));
    }

    [Fact]
    public void AShippedFileWhoseBytesChangedFailsItsLoadNamingIt()
    {
        var shipped = NewFolder("shipped");
        var manifest = Build("1.0.0", output: shipped);
        var script = manifest.Files.Single(f => f.Assets.Contains(Script));
        var path = Path.Combine(shipped, script.Name);
        var bytes = File.ReadAllBytes(path);
        bytes[^1] ^= 0x20;
        File.WriteAllBytes(path, bytes);
        var package = AssetSystem.CreatePackage("DefaultPackage");
        // Offline mode has no server to fetch a replacement from, so the damage has to surface as
        // a failed load.
        var init = package.InitializeAsync(new OfflinePlayModeParameters { BuildinRoot = shipped, DecryptionServices = new DecryptionStream() });
        StepUntil(() => init.IsDone, "the offline initialisation");

        var raw = package.LoadRawFileSync(Script);

        Assert.Equal(OperationStatus.Failed, raw.Status);
        Assert.Contains(script.Name, raw.LastError);
        Assert.Contains("SHA-256", raw.LastError);
        Assert.True(package.LoadAssetSync<Engine.Templates.TemplateDocument>(Prefab).Status == OperationStatus.Succeeded, "the other files still load");
    }

    [Fact]
    public void ADownloadLargerThanTheFreeSpaceIsRefusedBeforeTheFirstByte()
    {
        Build("1.0.0");
        // Far more than any disk holds.
        var path = Path.Combine(Served, "DefaultPackage_1.0.0.json");
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        // 2^60 bytes, about 1.15 billion gigabytes. Only the announced size changes; the file on
        // the server stays small.
        json["files"]![0]!["size"] = 1L << 60;
        File.WriteAllText(path, json.ToJsonString());
        var server = Serve();
        var package = OpenHost(server);
        // Drops the requests made while opening, so the empty list at the end speaks for the
        // download alone.
        server.ClearRequests();

        var record = Download(package);

        Assert.Equal(OperationStatus.Failed, record.Downloader.Status);
        Assert.Contains("not enough free space for the download", record.Downloader.Error);
        Assert.Contains(CacheFolder, record.Downloader.Error);
        Assert.Equal(new[] { false }, record.Over);
        Assert.Empty(record.Started);
        Assert.Empty(server.Requests);
    }
}

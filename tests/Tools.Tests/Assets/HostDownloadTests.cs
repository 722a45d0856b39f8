/*
 * Tests a package opened in host mode, where files missing locally come from a server and are kept
 * in a cache folder. A test builds a version from the content folder, serves it, opens the package
 * and steps until the asynchronous operations are done. It then compares the build's manifest with
 * what was requested, reported through DownloadRecord and cached. Shipped files and an earlier
 * cache count as local, so they are not downloaded again.
 */
using System.Text;
using Engine.Assets;
using Engine.Templates;
using Game.Encryption;

namespace Tools.Tests.Assets;

public sealed class HostDownloadTests : HostModeTestBase
{
    [Fact]
    public void WithNothingLocalTheServersVersionIsOpenedAndEveryFileIsDownloadedWithItsCallbacks()
    {
        var manifest = Build("1.0.0");
        var server = Serve();
        var package = OpenHost(server);
        Assert.Equal("1.0.0", package.GetPackageVersion());

        var record = Download(package);

        var downloader = record.Downloader;
        Assert.True(downloader.Status == OperationStatus.Succeeded, downloader.Error);
        Assert.Equal(manifest.Files.Count, downloader.TotalDownloadCount);
        Assert.Equal(manifest.Files.Sum(f => f.Size), downloader.TotalDownloadBytes);
        // Both sides are sorted, so the files may start in any order.
        Assert.Equal(manifest.Files.Select(f => (f.Name, f.Size)).Order(), record.Started.Order());
        Assert.True(record.Progress.Count > manifest.Files.Count, "progress also comes while a file's bytes arrive");
        Assert.Equal((downloader.TotalDownloadCount, downloader.TotalDownloadCount, downloader.TotalDownloadBytes, downloader.TotalDownloadBytes), record.Progress[^1]);
        // Zipping the list with itself shifted by one pairs each report with the next, so a, b, c
        // gives (a, b) and (b, c). Equal byte counts are allowed.
        Assert.True(record.Progress.Zip(record.Progress.Skip(1)).All(p => p.Second.CurrentBytes >= p.First.CurrentBytes), "bytes only grow");
        Assert.Equal(new[] { true }, record.Over);
        Assert.Empty(record.Errors);
        Assert.True(record.AllOnMainThread);
        // Cached files go by the SHA-256 of their content and not by their manifest names.
        Assert.Equal(manifest.Files.Select(f => f.Sha256).Order(StringComparer.Ordinal), CachedFiles());
        Assert.Empty(TemporaryFiles());
        // A new downloader lists only what is still missing, which is nothing after a full
        // download.
        Assert.Equal(0, package.CreateResourceDownloader(10, 3, 60).TotalDownloadCount);

        var raw = package.LoadRawFileSync(Script);
        // Loading a raw file hands back the bytes still encrypted, so the caller has to decrypt
        // them.
        Assert.True(SimpleEncryptionService.IsEncrypted(raw.GetRawFileData()));
        Assert.Equal("print('make')", Encoding.UTF8.GetString(SimpleEncryptionService.DecryptData(raw.GetRawFileData())!));
        var prefab = package.LoadAssetSync<TemplateDocument>(Prefab);
        Assert.True(prefab.Status == OperationStatus.Succeeded, prefab.LastError);
        Assert.Equal("OK", prefab.GetAssetObject<TemplateDocument>()!.Root.Children[0].Name);
    }

    [Fact]
    public void ANewerVersionIsFoundWithATimeStampAndOnlyItsChangedFilesAreDownloaded()
    {
        // The old version is built into its own folder, which plays the part of the files shipped
        // with the program; the query lists them by name and CRC.
        var shipped = NewFolder("shipped");
        var old = Build("1.0.0", output: shipped);
        var query = new BuildinFileQuery(new BuildinFileManifest
        {
            BuildinFiles = old.Files.Select(f => new BuildinFileEntry { PackageName = "DefaultPackage", FileName = f.Name, FileCRC32 = f.Crc32Text }).ToList(),
        });
        // The source is changed between the two builds, so exactly one file differs in the second.
        File.WriteAllText(Path.Combine(Content, "Assets", "luaScripts", "make.lua"), "print('newer')");
        var next = Build("1.0.1");
        var server = Serve();
        var package = OpenHost(server, shipped, query);
        Assert.Equal("1.0.0", package.GetPackageVersion());
        Assert.Empty(server.Requests);

        // Moving to a newer version takes two operations: this one learns the version from the
        // server, and the manifest update below makes it the active one.
        var version = package.RequestPackageVersionAsync(appendTimeTicks: true, timeoutSeconds: 5);
        StepUntil(() => version.IsDone, "the version request");
        Assert.Equal(("1.0.1", OperationStatus.Succeeded), (version.PackageVersion, version.Status));
        Assert.Matches(@"^DefaultPackage\.version\?t=\d+$", server.Requests.Single());

        var update = package.UpdatePackageManifestAsync("1.0.1", 5);
        StepUntil(() => update.IsDone, "the manifest update");
        Assert.True(update.Status == OperationStatus.Succeeded, update.Error);
        Assert.Equal("1.0.1", package.GetPackageVersion());
        Assert.Equal("1.0.1", File.ReadAllText(Path.Combine(CacheFolder, "active.version")));

        // A file's name changes with its content, so a name absent from the old manifest marks a
        // changed file.
        var changed = next.Files.Where(f => !old.Files.Any(o => o.Name == f.Name)).Select(f => f.Name).ToArray();
        Assert.Single(changed);
        // Drops the version and manifest requests, so that the list compared below holds only the
        // download's files.
        server.ClearRequests();
        var record = Download(package);
        Assert.Equal(changed, server.RequestedFiles);
        Assert.Equal(OperationStatus.Succeeded, record.Downloader.Status);
        Assert.Equal("print('newer')", Encoding.UTF8.GetString(SimpleEncryptionService.DecryptData(package.LoadRawFileSync(Script).GetRawFileData())!));

        // The next start opens the newer cached version over the older shipped one, without asking the server.
        AssetSystem.Destroy();
        AssetSystem.Initialize();
        server.ClearRequests();
        var reopened = OpenHost(server, shipped, query);
        Assert.Equal("1.0.1", reopened.GetPackageVersion());
        Assert.Empty(server.Requests);
        Assert.Equal(0, reopened.CreateResourceDownloader(10, 0, 5).TotalDownloadCount);
    }

    [Fact]
    public void AnAsynchronousLoadDownloadsWhatItNeedsWhileASynchronousOneRefuses()
    {
        Build("1.0.0");
        var server = Serve();
        var package = OpenHost(server);

        // The synchronous load must come first: once the asynchronous one has cached the file,
        // there would be nothing left to refuse.
        var sync = package.LoadAssetSync<TemplateDocument>(Prefab);
        Assert.Equal(OperationStatus.Failed, sync.Status);
        Assert.Contains("not downloaded yet", sync.LastError);

        var async = package.LoadAssetAsync<TemplateDocument>(Prefab);
        var raw = package.LoadRawFileAsync(Script);
        StepUntil(() => async.IsDone && raw.IsDone, "the loads");

        Assert.True(async.Status == OperationStatus.Succeeded, async.LastError);
        Assert.True(raw.Status == OperationStatus.Succeeded, raw.LastError);
        Assert.Equal(2, CachedFiles().Length);
        // The prefab and the script were fetched as one file each, so the downloader still lists
        // all the others.
        Assert.Equal(package.ActiveManifest!.Files.Count - 2, package.CreateResourceDownloader(10, 0, 5).TotalDownloadCount);
    }
}

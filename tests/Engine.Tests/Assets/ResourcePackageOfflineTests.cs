/*
 * Runs packages in offline mode, where files are read from the shipped folder. Most tests build a
 * package from Content with BuildPackage, open it with OpenOffline and then load by asset path.
 * TestLayer serves as both the build's encryption and the package's decryption, and records
 * requests and streams so that a test can follow a bundle's lifetime. Failures are expected as a
 * Failed status with an error text on the handle or operation, not as exceptions.
 */
using Engine.Assets;
using Engine.Templates;

namespace Engine.Tests.Assets;

public sealed class ResourcePackageOfflineTests : AssetTestBase
{
    private const string Prefab = "Assets/Res/UIPrefab/Login.prefab";
    private const string Script = "Assets/luaScripts/make.lua";

    /// <summary>
    /// The prefab and the text file go into bundles and the scripts become raw files; the empty
    /// script covers a file of zero length.
    /// </summary>
    private string Content() => NewContent(new Dictionary<string, byte[]>
    {
        [Prefab] = Utf8("""{ "name": "Login", "children": [ { "name": "Button" } ] }"""),
        ["Assets/Res/UIPrefab/notes.txt"] = Utf8("plain text"),
        [Script] = Utf8("print('hello')"),
        ["Assets/luaScripts/empty.lua"] = Array.Empty<byte>(),
    });

    [Fact]
    public void APlainPackageOpensOfflineAndLoadsRawFilesAndAssets()
    {
        var (folder, manifest) = BuildPackage(Content(), "1.0.7");
        var package = OpenOffline(folder);

        Assert.Equal("1.0.7", package.GetPackageVersion());
        Assert.Equal(PackagePlayMode.Offline, package.PlayMode);
        var raw = package.LoadRawFileSync(Script);
        Assert.Equal("print('hello')", raw.GetRawFileText());
        // The path lies in the shipped folder itself, so the raw file is not copied elsewhere
        // first.
        Assert.StartsWith(folder, raw.GetRawFilePath());
        // An empty file yields an empty array, not null, which would mean there is no data.
        Assert.Empty(package.LoadRawFileSync("Assets/luaScripts/empty.lua").GetRawFileData()!);

        var text = package.LoadAssetSync<string>("Assets/Res/UIPrefab/notes.txt");
        Assert.Equal("plain text", text.AssetObject);
        var document = package.LoadAssetAsync<TemplateDocument>(Prefab);
        // An asynchronous load moves on with frames, so the test has to step until it ends.
        StepUntil(() => document.IsDone, "the template load");
        Assert.Equal(OperationStatus.Succeeded, document.Status);
        Assert.Equal("Button", document.GetAssetObject<TemplateDocument>()!.Root.Children[0].Name);
        Assert.Contains(manifest.Files, f => f.Kind == ManifestFileKind.Bundle && f.Assets.Contains(Prefab));
    }

    [Fact]
    public void ALayeredBundleIsReadThroughTheDecryptionServiceWhoseStreamLivesAsLongAsTheBundle()
    {
        var layer = new TestLayer();
        var (folder, manifest) = BuildPackage(Content(), layer: layer);
        // Both kinds of file pass through the layer at build time, raw files included.
        Assert.All(manifest.Files, f => Assert.True(f.Encrypted));
        Assert.Equal(manifest.Files.Count, layer.Encrypted.Count);
        var package = OpenOffline(folder, layer);

        var first = package.LoadAssetSync<byte[]>(Prefab);
        // No frame is stepped after this call: the bundle asset is already loaded, so the new
        // handle is finished at once and counts as a second holder.
        var second = package.LoadAssetAsync<byte[]>(Prefab);

        Assert.True(first.IsDone && second.IsDone, "the second handle shares the first one's finished load");
        Assert.Same(first.AssetObject, second.AssetObject);
        // One request and one stream for two handles show that the bundle was opened once.
        var request = Assert.Single(layer.Requests);
        Assert.StartsWith(folder, request.FileLoadPath);
        var stream = Assert.Single(layer.HandedOut);
        // The handles count as references: after the first release one remains and the stream must
        // stay open, because the bundle reads from it; the second release brings the count to
        // zero.
        first.Release();
        Assert.True(stream.CanRead, "the bundle is still held by the second handle");
        second.Release();
        Assert.False(stream.CanRead, "the last release unloads the bundle and closes its stream");

        // Raw files come back as stored: the caller removes the layer.
        var raw = package.LoadRawFileSync(Script);
        Assert.Equal("print('hello')", System.Text.Encoding.UTF8.GetString(TestLayer.Remove(raw.GetRawFileData()!)));
    }

    [Fact]
    public void AnAsynchronousBundleLoadGoesThroughTheAsynchronousDecryption()
    {
        var layer = new TestLayer();
        var (folder, _) = BuildPackage(Content(), layer: layer);
        var package = OpenOffline(folder, layer);

        var handle = package.LoadAssetAsync<TemplateDocument>(Prefab);
        Assert.False(handle.IsDone);
        // Progress is a live value, so the early reading is stored before frames run and compared
        // with 1 at the end.
        var progress = new List<float> { handle.Progress };
        var completions = 0;
        // Subscribed before the first step, so the count shows that the event fires exactly once.
        handle.Completed += _ => completions++;
        StepUntil(() => handle.IsDone, "the asynchronous load");

        Assert.Equal(OperationStatus.Succeeded, handle.Status);
        Assert.Equal(1, completions);
        Assert.Equal(1f, handle.Progress);
        Assert.True(progress[0] < 1f);
        Assert.True(handle.Task.IsCompleted);
    }

    [Fact]
    public void AnEncryptedBundleWithoutADecryptionServiceFailsWithTheReason()
    {
        // The build adds the layer but the package gets no decryption service, so the encrypted
        // mark in the manifest is what must stop the load.
        var (folder, _) = BuildPackage(Content(), layer: new TestLayer());
        var package = OpenOffline(folder, decryption: null);

        var handle = package.LoadAssetSync<TemplateDocument>(Prefab);

        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Contains(Prefab, handle.LastError);
        Assert.Contains("without a decryption service", handle.LastError);
        Assert.Null(handle.AssetObject);
    }

    [Fact]
    public void OfflineInitialisationFailsWhenAShippedFileIsMissingOrTheFolderIsEmpty()
    {
        var (folder, manifest) = BuildPackage(Content());
        // The manifest still lists the deleted file, so initialisation itself has to notice the
        // gap, not the first load.
        File.Delete(Path.Combine(folder, manifest.Files[0].Name));
        var broken = AssetSystem.CreatePackage("DefaultPackage");
        var init = broken.InitializeAsync(new OfflinePlayModeParameters { BuildinRoot = folder });
        StepUntil(() => init.IsDone, "the initialisation");

        Assert.Equal(OperationStatus.Failed, broken.InitializeStatus);
        Assert.Contains(manifest.Files[0].Name, broken.InitializeError);
        Assert.Contains("missing", init.Error);
        // Loading from a package that failed to initialise returns a failed handle and does not
        // throw.
        Assert.Equal(OperationStatus.Failed, broken.LoadRawFileSync(Script).Status);

        // Frees the name so that a second package can be created under it.
        AssetSystem.DestroyPackage("DefaultPackage");
        var empty = AssetSystem.CreatePackage("DefaultPackage");
        var second = empty.InitializeAsync(new OfflinePlayModeParameters { BuildinRoot = NewFolder("empty") });
        StepUntil(() => second.IsDone, "the second initialisation");
        // The version file is the first one looked for, so an empty folder is reported by that
        // name.
        Assert.Contains("DefaultPackage.version: not found", second.Error);
    }

    [Fact]
    public void ASecondInitialisationIsRefusedWithoutDisturbingTheFirst()
    {
        var (folder, _) = BuildPackage(Content());
        var package = OpenOffline(folder);

        // The refusal is complete when the call returns, hence no stepping before the checks.
        var again = package.InitializeAsync(new OfflinePlayModeParameters { BuildinRoot = folder });

        Assert.Equal(OperationStatus.Failed, again.Status);
        Assert.Contains("already initialised", again.Error);
        Assert.Equal(OperationStatus.Succeeded, package.InitializeStatus);
    }

    [Fact]
    public void OfflineModeOffersItsOwnVersionAndNothingToDownload()
    {
        var (folder, _) = BuildPackage(Content(), "1.0.2");
        var package = OpenOffline(folder);

        // These operations also finish within the call, as offline mode has nothing to fetch.
        // Updating to 1.0.2 succeeds because it is the shipped version; 1.0.3 fails.
        var version = package.RequestPackageVersionAsync();
        var same = package.UpdatePackageManifestAsync("1.0.2");
        var other = package.UpdatePackageManifestAsync("1.0.3");
        var downloader = package.CreateResourceDownloader(10, 3, 60);

        Assert.Equal(("1.0.2", OperationStatus.Succeeded), (version.PackageVersion, version.Status));
        Assert.Equal(OperationStatus.Succeeded, same.Status);
        Assert.Equal(OperationStatus.Failed, other.Status);
        Assert.Equal((0, 0L), (downloader.TotalDownloadCount, downloader.TotalDownloadBytes));
    }
}

/*
 * Checks the life of asset handles: loading, sharing, release, failure and completion callbacks.
 * Open packs a small content folder into a package and opens it offline, and the tests then load
 * from it synchronously or by stepping frames. Handles to one asset share the loaded object, which
 * stays until the last of them is released or the package is destroyed.
 */
using Engine.Assets;
using Engine.Templates;

namespace Engine.Tests.Assets;

public sealed class AssetHandleTests : AssetTestBase
{
    private const string Prefab = "Assets/Res/UIPrefab/Login.prefab";

    private ResourcePackage Open(TestLayer? layer = null)
    {
        var content = NewContent(new Dictionary<string, byte[]>
        {
            [Prefab] = Utf8("""{ "name": "Login" }"""),
            ["Assets/Res/UIPrefab/Broken.prefab"] = Utf8("{ not json"),
            ["Assets/luaScripts/a.lua"] = Utf8("return 1"),
        });
        // The same layer encodes the bundles here and decodes them on opening, so a package built
        // with one must be opened with it.
        var (folder, _) = BuildPackage(content, layer: layer);
        return OpenOffline(folder, layer);
    }

    [Fact]
    public void EveryLoadGivesAFreshHandleThatItsOwnerReleases()
    {
        var layer = new TestLayer();
        var package = Open(layer);

        var a = package.LoadAssetSync<TemplateDocument>(Prefab);
        var b = package.LoadAssetSync<TemplateDocument>(Prefab);

        Assert.NotSame(a, b);
        Assert.Same(a.AssetObject, b.AssetObject);
        a.Release();
        Assert.False(a.IsValid);
        Assert.Null(a.AssetObject);
        Assert.True(b.IsValid);
        Assert.NotNull(b.GetAssetObject<TemplateDocument>());
        b.Release();
        // Single proves that both loads shared one bundle stream, and CanRead being false shows
        // that the last release closed it.
        Assert.False(layer.HandedOut.Single().CanRead);

        // A load after every handle went starts over and reads the bundle again.
        var c = package.LoadAssetSync<TemplateDocument>(Prefab);
        Assert.Equal(OperationStatus.Succeeded, c.Status);
        Assert.Equal(2, layer.HandedOut.Count);
    }

    [Fact]
    public void ReleasingTwiceOrAfterThePackageIsGoneIsHarmless()
    {
        var package = Open();
        var handle = package.LoadAssetSync<TemplateDocument>(Prefab);
        var other = package.LoadAssetSync<TemplateDocument>(Prefab);

        handle.Release();
        // With two handles on the asset, counting this second release would bring the count from 2
        // to 0 and unload it under the other handle.
        handle.Release();

        Assert.True(other.IsValid, "a second release of one handle must not take another handle's share");
        // Destroying the package invalidates the handle still held, and releasing that handle
        // afterwards must do nothing.
        AssetSystem.DestroyPackage("DefaultPackage");
        Assert.False(other.IsValid);
        other.Release();
        other.Release();
    }

    [Fact]
    public void AHandleReleasedBeforeItsLoadEndsNeverCallsBackAndItsTaskEnds()
    {
        var package = Open();
        var handle = package.LoadAssetAsync<TemplateDocument>(Prefab);
        var calls = 0;
        handle.Completed += _ => calls++;

        // Released before any frame has run. The frames that follow give the load a chance to
        // finish and wrongly call back.
        handle.Release();
        T.StepFrames(5);

        // The task must end even though the load was abandoned, or code awaiting it would hang.
        Assert.True(handle.Task.IsCompletedSuccessfully);
        Assert.Equal(0, calls);
        Assert.Null(handle.AssetObject);
    }

    /// <summary>
    /// Each row fails at a different stage: the path isn't in the package, no importer makes the
    /// type, or the importer can't parse the bytes. The last column is a part of the expected
    /// error.
    /// </summary>
    public static TheoryData<string, Type, string> Failures => new()
    {
        { "Assets/Res/UIPrefab/Missing.prefab", typeof(TemplateDocument), "not in package DefaultPackage" },
        { Prefab, typeof(System.Text.StringBuilder), "no importer makes StringBuilder" },
        { "Assets/Res/UIPrefab/Broken.prefab", typeof(TemplateDocument), "cannot be imported as TemplateDocument" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedLoadReportsItsStatusAndAnErrorNamingTheAsset(string path, Type type, string cause)
    {
        var package = Open();

        var sync = package.LoadAssetSync(path, type);
        var async = package.LoadAssetAsync(path, type);
        // Only the asynchronous load needs frames; the synchronous one has already ended when its
        // call returns.
        StepUntil(() => async.IsDone, "the failing load");

        foreach (var handle in new[] { sync, async })
        {
            Assert.Equal(OperationStatus.Failed, handle.Status);
            Assert.StartsWith(path, handle.LastError);
            Assert.Contains(cause, handle.LastError);
            Assert.Null(handle.AssetObject);
            Assert.True(handle.Task.IsCompletedSuccessfully, "a failed handle's task ends without throwing");
        }
    }

    [Fact]
    public void RawFileLoadsOfBundledAssetsAndLoadsBeforeInitialisationFail()
    {
        var package = Open();
        // The prefab was packed into a bundle, so it has no file of its own to hand out as raw
        // data.
        var raw = package.LoadRawFileSync(Prefab);
        Assert.Equal(OperationStatus.Failed, raw.Status);
        Assert.Contains("not a raw file", raw.LastError);
        Assert.Null(raw.GetRawFileData());

        var fresh = AssetSystem.CreatePackage("Other");
        var early = fresh.LoadAssetAsync<TemplateDocument>(Prefab);
        // A load from a package that was never initialised fails within the call, so no frames are
        // stepped.
        Assert.True(early.IsDone);
        Assert.Contains("package Other is not initialised", early.LastError);
    }

    [Fact]
    public void AListenerAddedAfterTheEndRunsAtOnce()
    {
        var package = Open();
        var handle = package.LoadAssetSync<TemplateDocument>(Prefab);
        AssetHandle? seen = null;

        // The synchronous load is already over, so the handler runs during the subscription
        // itself.
        handle.Completed += h => seen = h;

        Assert.Same(handle, seen);
    }
}

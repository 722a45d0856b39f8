/*
 * Checks the static manager that owns packages by name, through creation, lookup, destruction and
 * a restart. The base class has already initialised it before each test, so packages can be
 * created at once. Destroying a package or the whole manager must also settle the handles and
 * references that callers still hold.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class AssetSystemTests : AssetTestBase
{
    [Fact]
    public void PackagesAreCreatedLookedUpMadeDefaultAndDestroyedByName()
    {
        var package = AssetSystem.CreatePackage("DefaultPackage");
        AssetSystem.SetDefaultPackage(package);

        Assert.Same(package, AssetSystem.GetPackage("DefaultPackage"));
        Assert.Same(package, AssetSystem.TryGetPackage("DefaultPackage"));
        Assert.Same(package, AssetSystem.DefaultPackage);
        Assert.Null(AssetSystem.TryGetPackage("Missing"));
        Assert.Throws<InvalidOperationException>(() => AssetSystem.CreatePackage("DefaultPackage"));
        // The name is checked before a package is made, and one with path parts is refused.
        Assert.Throws<ArgumentException>(() => AssetSystem.CreatePackage("../x"));

        AssetSystem.DestroyPackage("DefaultPackage");
        Assert.True(package.IsDestroyed);
        Assert.False(AssetSystem.ContainsPackage("DefaultPackage"));
        // Destroying the default package also clears the default, so no destroyed package is left
        // there.
        Assert.Null(AssetSystem.DefaultPackage);
        // Destroying a name that is no longer registered does nothing.
        AssetSystem.DestroyPackage("DefaultPackage");
    }

    [Fact]
    public void TheManagerCanBeDestroyedAndInitialisedAgainWithTheSameImporters()
    {
        var importers = AssetSystem.Importers;
        var old = AssetSystem.CreatePackage("DefaultPackage");

        AssetSystem.Destroy();
        Assert.False(AssetSystem.IsInitialized);
        Assert.True(old.IsDestroyed);
        // After Destroy, packages can't be created until Initialize is called again.
        Assert.Throws<InvalidOperationException>(() => AssetSystem.CreatePackage("DefaultPackage"));

        AssetSystem.Initialize();
        var fresh = AssetSystem.CreatePackage("DefaultPackage");
        Assert.NotSame(old, fresh);
        // Importers survive the restart, so they needn't be registered again, whereas packages
        // start afresh.
        Assert.Same(importers, AssetSystem.Importers);
        Assert.Equal(OperationStatus.None, fresh.InitializeStatus);
    }

    [Fact]
    public void DestroyingAPackageFailsItsUnfinishedLoadsAndInvalidatesItsHandles()
    {
        var content = NewContent(new Dictionary<string, byte[]> { ["Assets/Res/A/a.prefab"] = Utf8("""{ "name": "A" }""") });
        var (folder, _) = BuildPackage(content);
        var package = OpenOffline(folder);
        var done = package.LoadAssetSync<byte[]>("Assets/Res/A/a.prefab");
        // No frame is stepped between this call and the destruction, so the load is still
        // unfinished when its package goes.
        var pending = package.LoadAssetAsync<Engine.Templates.TemplateDocument>("Assets/Res/A/a.prefab");

        AssetSystem.DestroyPackage("DefaultPackage");
        T.StepFrames(3);

        Assert.False(done.IsValid);
        Assert.Null(done.AssetObject);
        Assert.Equal(OperationStatus.Failed, pending.Status);
        Assert.Contains("destroyed", pending.LastError);
        // Loading from a destroyed package gives a failed handle instead of throwing.
        Assert.Equal(OperationStatus.Failed, package.LoadAssetSync<byte[]>("Assets/Res/A/a.prefab").Status);
    }

    [Fact]
    public void SettingADefaultPackageFromElsewhereIsRefused()
    {
        var mine = AssetSystem.CreatePackage("DefaultPackage");
        AssetSystem.Destroy();
        AssetSystem.Initialize();

        // The package belongs to the manager's earlier run. Its name is valid, but it isn't
        // registered now, so it can't become the default.
        Assert.Throws<InvalidOperationException>(() => AssetSystem.SetDefaultPackage(mine));
    }
}

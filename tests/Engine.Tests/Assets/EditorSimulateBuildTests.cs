/*
 * Checks the simulated build, which lets a package run straight from a content folder without
 * packing bundles. SimulateBuild writes a manifest listing the content and returns its path, and a
 * package initialised with that path then reads the listed files in place. The manifest fixes
 * which assets exist, while their bytes come from the folder at load time.
 */
using Engine.Assets;
using Engine.Templates;

namespace Engine.Tests.Assets;

public sealed class EditorSimulateBuildTests : AssetTestBase
{
    private const string Prefab = "Assets/Res/UIPrefab/Login.prefab";

    private (ResourcePackage Package, string Content) OpenSimulated()
    {
        var content = NewContent(new Dictionary<string, byte[]>
        {
            [Prefab] = Utf8("""{ "name": "Login" }"""),
            ["Assets/luaScripts/make.lua"] = Utf8("print(1)"),
        });
        // ContentRoot is static and must be set before SimulateBuild, which is called here without
        // a folder and so uses it.
        EditorSimulateBuild.ContentRoot = content;
        var manifestPath = EditorSimulateBuild.SimulateBuild("BuiltinBuildPipeline", "DefaultPackage");
        var package = AssetSystem.CreatePackage("DefaultPackage");
        var init = package.InitializeAsync(new EditorSimulateModeParameters { SimulateManifestPath = manifestPath });
        StepUntil(() => init.IsDone, "the simulated initialisation");
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        return (package, content);
    }

    [Fact]
    public void TheSimulatedBuildWritesAManifestUnderTheDataFolderThatListsTheContent()
    {
        var (package, _) = OpenSimulated();

        Assert.Equal(PackagePlayMode.EditorSimulate, package.PlayMode);
        Assert.Equal(EditorSimulateBuild.SimulatedVersion, package.GetPackageVersion());
        // The manifest itself records that it is simulated and which pipeline name was asked for.
        Assert.True(package.ActiveManifest!.IsSimulated);
        Assert.Equal("BuiltinBuildPipeline", package.ActiveManifest.BuildPipeline);
        Assert.True(package.CheckLocationValid(Prefab));
        Assert.False(package.CheckLocationValid("Assets/Res/UIPrefab/Nope.prefab"));
    }

    [Fact]
    public void AssetsAndRawFilesAreReadStraightFromTheContentFolder()
    {
        var (package, content) = OpenSimulated();
        // Changed after the simulated build: only a direct read sees it.
        File.WriteAllText(Path.Combine(content, "Assets", "luaScripts", "make.lua"), "print(2)");

        var raw = package.LoadRawFileSync("Assets/luaScripts/make.lua");
        var prefab = package.LoadAssetAsync<TemplateDocument>(Prefab);
        StepUntil(() => prefab.IsDone, "the simulated load");

        Assert.Equal("print(2)", raw.GetRawFileText());
        // The path leads into the content folder, so no copy was made. Writing to that path would
        // change the source asset.
        Assert.Equal(Path.Combine(content, "Assets", "luaScripts", "make.lua"), raw.GetRawFilePath());
        Assert.Equal("Login", prefab.GetAssetObject<TemplateDocument>()!.Root.Name);
    }

    [Fact]
    public void AFileAddedAfterTheSimulatedBuildIsNotInThePackage()
    {
        var (package, content) = OpenSimulated();
        // The manifest was written before this file existed, so the file stays unknown until the
        // next simulated build, unlike a changed file, which is seen at once.
        File.WriteAllText(Path.Combine(content, "Assets", "luaScripts", "late.lua"), "x");

        var handle = package.LoadRawFileSync("Assets/luaScripts/late.lua");

        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Contains("not in package", handle.LastError);
    }

    [Fact]
    public void ASimulatedManifestWhoseAssetPathLeavesTheContentFolderIsRefused()
    {
        var content = NewContent(new Dictionary<string, byte[]> { ["Assets/luaScripts/a.lua"] = Utf8("x") });
        var path = EditorSimulateBuild.SimulateBuild("BuiltinBuildPipeline", "DefaultPackage", content);
        // The new path still begins with Assets, but the first ".." cancels that folder and the
        // next two climb above the content root. Without the check, a load could read files
        // outside it.
        File.WriteAllText(path, File.ReadAllText(path).Replace("Assets/luaScripts/a.lua", "Assets/../../../etc/passwd"));
        var package = AssetSystem.CreatePackage("DefaultPackage");

        var init = package.InitializeAsync(new EditorSimulateModeParameters { SimulateManifestPath = path });
        StepUntil(() => init.IsDone, "the initialisation");

        // The refusal comes at initialisation, before any asset can be loaded.
        Assert.Equal(OperationStatus.Failed, init.Status);
        Assert.Contains("is not a relative path of plain segments", init.Error);
    }

    [Fact]
    public void WithoutAContentFolderTheSimulatedBuildSaysWhatIsMissing()
    {
        // The parent folder is created but "missing" is not, so the build has to notice that its
        // root is absent.
        EditorSimulateBuild.ContentRoot = Path.Combine(NewFolder("none"), "missing");

        var error = Assert.Throws<DirectoryNotFoundException>(() => EditorSimulateBuild.SimulateBuild("BuiltinBuildPipeline", "DefaultPackage"));

        Assert.Contains("does not exist", error.Message);
    }
}

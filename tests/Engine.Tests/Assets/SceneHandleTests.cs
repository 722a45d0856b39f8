/*
 * Follows a scene from the package through SceneHandle into SceneManager: loading, suspended
 * activation, unloading and failure. Open builds a package with two scenes and one template, and
 * LoadAndWait starts a load and steps frames until the handle is done. Scene changes happen while
 * frames run, so each test steps before it checks the result. The tests share SceneManager and the
 * static TemplateLoader of AssetSystem as global state.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Templates;

namespace Engine.Tests.Assets;

public sealed class SceneHandleTests : AssetTestBase
{
    /// <summary>
    /// Without a loader the package still opens; the lack shows only when a scene is loaded, which
    /// one failure case depends on.
    /// </summary>
    private ResourcePackage Open(bool withLoader = true)
    {
        if (withLoader)
        {
            AssetSystem.TemplateLoader = new TemplateLoader(new ComponentRegistry(), null);
        }
        var content = NewContent(new Dictionary<string, byte[]>
        {
            ["Assets/Scenes/Main.scene"] = Utf8("""{ "roots": [ { "name": "Camera" }, { "name": "Canvas", "children": [ { "name": "Logo" } ] } ] }"""),
            ["Assets/Scenes/Extra.scene"] = Utf8("""{ "roots": [ { "name": "Popup" } ] }"""),
            ["Assets/Res/UIPrefab/Window.prefab"] = Utf8("""{ "name": "Window" }"""),
        });
        var (folder, _) = BuildPackage(content);
        return OpenOffline(folder);
    }

    /// <summary>
    /// Waits for the end, not for success, so that the failure cases can use it too; callers check
    /// the status.
    /// </summary>
    private SceneHandle LoadAndWait(ResourcePackage package, string path, LoadSceneMode mode)
    {
        var handle = package.LoadSceneAsync(path, mode);
        StepUntil(() => handle.IsDone, "the scene load of " + path);
        return handle;
    }

    [Fact]
    public void ASingleLoadReplacesTheScenesAndAnAdditiveOneJoinsThem()
    {
        var package = Open();
        var old = SceneManager.ActiveScene;
        // Created while the old scene is active, so it belongs to that scene and has to be
        // destroyed with it.
        var doomed = new SceneObject("Doomed");

        // The order matters: the single load clears what was there, then the additive one joins
        // it. In reverse, Main would remove Extra.
        var main = LoadAndWait(package, "Assets/Scenes/Main.scene", LoadSceneMode.Single);
        var extra = LoadAndWait(package, "Assets/Scenes/Extra.scene", LoadSceneMode.Additive);

        Assert.True(main.Status == OperationStatus.Succeeded, main.LastError);
        // The document has no name for the scene; "Main" comes from the file name Main.scene.
        Assert.Equal("Main", main.SceneObject!.Name);
        Assert.Equal(new[] { "Camera", "Canvas" }, main.SceneObject.RootObjects.Select(o => o.Name));
        Assert.False(old.IsLoaded);
        Assert.True(doomed.IsDestroyed);
        Assert.Equal(OperationStatus.Succeeded, extra.Status);
        Assert.Contains(main.SceneObject, SceneManager.LoadedScenes);
        Assert.Contains(extra.SceneObject!, SceneManager.LoadedScenes);
        // The scene builder is set globally for a load, so it must not stay behind once the loads
        // are done.
        Assert.Null(SceneManager.Builder);
    }

    [Fact]
    public void ASuspendedLoadWaitsAtNinetyPercentUntilActivated()
    {
        var package = Open();

        var handle = package.LoadSceneAsync("Assets/Scenes/Extra.scene", LoadSceneMode.Additive, suspendLoad: true);
        StepUntil(() => handle.Progress >= 0.9f, "the document read");
        // Thirty more frames show that the load is really parked and not just slow.
        T.StepFrames(30);

        Assert.False(handle.IsDone);
        Assert.True(handle.IsSuspended);
        // Exactly 0.9 is the resting value: the document is read but no scene has been built, so
        // SceneManager does not know Extra yet.
        Assert.Equal(0.9f, handle.Progress);
        Assert.DoesNotContain(SceneManager.LoadedScenes, s => s.Name == "Extra");

        handle.ActivateScene();
        Assert.False(handle.IsDone, "activation builds the scene in a later update timing, not inside the call");
        StepUntil(() => handle.IsDone, "the activation");
        Assert.Equal(OperationStatus.Succeeded, handle.Status);
        Assert.Contains(SceneManager.LoadedScenes, s => s.Name == "Extra");
    }

    [Fact]
    public void UnloadingRemovesTheSceneInALaterFrame()
    {
        var package = Open();
        var handle = LoadAndWait(package, "Assets/Scenes/Extra.scene", LoadSceneMode.Additive);
        // Kept in a local because the handle is no longer valid after the unload.
        var scene = handle.SceneObject!;

        var unload = handle.UnloadAsync();
        // UnloadAsync only requests the unload, so code running in the same frame still finds the
        // scene loaded.
        Assert.True(scene.IsLoaded);
        StepUntil(() => unload.IsDone, "the unload");

        Assert.False(scene.IsLoaded);
        Assert.False(handle.IsValid);
    }

    /// <summary>
    /// The causes are a document of the wrong kind, a missing loader and an unknown path. In each
    /// case the message must also contain the path, and the handle has no scene.
    /// </summary>
    [Theory]
    [InlineData("Assets/Res/UIPrefab/Window.prefab", true, "is a template, not a scene")]
    [InlineData("Assets/Scenes/Main.scene", false, "no template loader is set")]
    [InlineData("Assets/Scenes/Missing.scene", true, "not in package")]
    public void AFailedSceneLoadSaysWhy(string path, bool withLoader, string cause)
    {
        var package = Open(withLoader);

        var handle = LoadAndWait(package, path, LoadSceneMode.Additive);

        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Contains(path, handle.LastError);
        Assert.Contains(cause, handle.LastError);
        Assert.Null(handle.SceneObject);
    }
}

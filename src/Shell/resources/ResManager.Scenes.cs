using Engine.Assets;
using Engine.Core;
using Engine.Tasks;

public partial class ResManager
{
    /// <summary>
    /// Loads a scene from the package. Additive loads are remembered by path (a path already loaded additively is
    /// refused before anything starts); a single-mode load forgets every remembered scene. While loading,
    /// <paramref name="progressCb"/> gets the progress once per frame; <paramref name="finishCb"/> runs at the end.
    /// With <paramref name="activateOnLoad"/> false the load stops once the scene is ready and waits for
    /// <see cref="SceneHandle.ActivateScene"/> on the returned handle; the awaitable then completes at that point.
    /// With three arguments the scene-name form is chosen; pass a callback (or null) to choose this one.
    /// </summary>
    public async Task<SceneHandle> LoadScene(string path, LoadSceneMode loadMode, bool activateOnLoad,
        Action<float>? progressCb = null, Action? finishCb = null)
    {
        var package = RequirePackage(path);
        if (loadMode == LoadSceneMode.Additive && _sceneHandleDict.ContainsKey(path))
        {
            throw new InvalidOperationException($"ResManager: the scene \"{path}\" is already loaded additively");
        }
        // The package's flag suspends activation, which is the opposite of activating on load.
        var handle = package.LoadSceneAsync(path, loadMode, suspendLoad: !activateOnLoad, priority: 0);
        if (loadMode == LoadSceneMode.Additive)
        {
            _sceneHandleDict.Add(path, handle);
        }
        else
        {
            _sceneHandleDict.Clear();
        }
        while (!handle.IsDone && handle.IsValid && !IsReadyAndSuspended(handle))
        {
            progressCb?.Invoke(handle.Progress);
            await FrameTask.NextFrame();
        }
        finishCb?.Invoke();
        return handle;
    }

    /// <summary>Loads "Assets/" + the scene name with no callbacks; see the path form.</summary>
    public Task<SceneHandle> LoadScene(string sceneName, LoadSceneMode loadMode = LoadSceneMode.Single, bool activateOnLoad = true) =>
        LoadScene(ScenePathOf(sceneName), loadMode, activateOnLoad, null, null);

    /// <summary>Starts the path form on "Assets/" + the scene name without waiting; a failure is logged as unobserved.</summary>
    public void LoadSceneWithCallback(string sceneName, Action? finishCallback, LoadSceneMode loadMode = LoadSceneMode.Single,
        bool activateOnLoad = true) =>
        LoadScene(ScenePathOf(sceneName), loadMode, activateOnLoad, null, finishCallback).Forget();

    /// <summary>Starts unloading an additively loaded scene and forgets it; a path not remembered does nothing.</summary>
    public void UnloadScene(string path)
    {
        if (path is not null && _sceneHandleDict.Remove(path, out var handle))
        {
            handle.UnloadAsync();
        }
    }

    private static string ScenePathOf(string sceneName) => ResDefine.ResScenePath + "/" + sceneName;

    // A suspended load goes no further than 0.9 until it is activated.
    private static bool IsReadyAndSuspended(SceneHandle handle) => handle.IsSuspended && handle.Progress >= 0.9f;
}

using Engine.Assets;
using Engine.Core;
using Engine.Tasks;
using Game.Encryption;

/// <summary>
/// The one way the shell loads content from "DefaultPackage": assets with manual or automatic release, raw files
/// with the "ENCR" layer removed, and scenes. Manual-release handles belong to the caller; auto-release handles are
/// shared per path and live until <see cref="ReleaseRes"/>. Every path must be a plain asset path inside the package
/// (no "..", no absolute path, no backslash) in every mode. Main thread; completions, callbacks and awaiter
/// continuations run in the update timing.
/// </summary>
public partial class ResManager : SingletonMono<ResManager>
{
    private ResourcePackage? _defaultPackage;
    private readonly Dictionary<string, SceneHandle> _sceneHandleDict;
    private readonly Dictionary<string, AssetHandle> _aotuReleaseDict;

    public ResManager()
    {
        _sceneHandleDict = new Dictionary<string, SceneHandle>(StringComparer.Ordinal);
        _aotuReleaseDict = new Dictionary<string, AssetHandle>(StringComparer.Ordinal);
    }

    /// <summary>The package every load uses; none until <see cref="ResetPackage"/> finds it.</summary>
    public ResourcePackage? DefaultPackage => _defaultPackage;

    /// <summary>Binds the package named <see cref="ResDefine.DefaultPackage"/> and makes it the package manager's default as well; none when it does not exist.</summary>
    public void ResetPackage()
    {
        _defaultPackage = AssetSystem.TryGetPackage(ResDefine.DefaultPackage);
        if (_defaultPackage is not null)
        {
            AssetSystem.SetDefaultPackage(_defaultPackage);
        }
    }

    /// <summary>
    /// Reads a raw file at once and releases its handle; present, non-empty data comes back with the "ENCR" layer
    /// removed (unchanged when it has none). Absent (the package has no such file) or empty data is returned as is.
    /// </summary>
    public byte[]? LoadRawFileBytes(string luaPath)
    {
        var package = RequirePackage(luaPath);
        var handle = package.LoadRawFileSync(luaPath);
        byte[]? data;
        try
        {
            data = handle.GetRawFileData();
        }
        finally
        {
            handle.Release();
        }
        return data is { Length: > 0 } ? SimpleEncryptionService.DecryptData(data) : data;
    }

    /// <summary>Manual: a fresh asynchronous load. Auto: the path's stored handle, or a fresh one stored under the path.</summary>
    public AssetHandle LoadAsyncInternal<T>(string path, bool isAutoRelease) where T : class
    {
        var package = RequirePackage(path);
        if (isAutoRelease && _aotuReleaseDict.TryGetValue(path, out var stored))
        {
            return stored;
        }
        var handle = package.LoadAssetAsync<T>(path, 0);
        if (isAutoRelease)
        {
            _aotuReleaseDict[path] = handle;
        }
        return handle;
    }

    /// <summary>As <see cref="LoadAsyncInternal{T}"/> with a synchronous load: a new handle is done when returned.</summary>
    public AssetHandle LoadSyncInternal<T>(string path, bool isAutoRelease) where T : class
    {
        var package = RequirePackage(path);
        if (isAutoRelease && _aotuReleaseDict.TryGetValue(path, out var stored))
        {
            return stored;
        }
        var handle = package.LoadAssetSync<T>(path);
        if (isAutoRelease)
        {
            _aotuReleaseDict[path] = handle;
        }
        return handle;
    }

    /// <summary>The same as <see cref="LoadSyncInternal{T}"/>.</summary>
    public AssetHandle LoadSyncInternalRaw<T>(string path, bool isAutoRelease) where T : class => LoadSyncInternal<T>(path, isAutoRelease);

    /// <summary>A fresh asynchronous handle that the caller releases.</summary>
    public AssetHandle LoadAsync_ManualRelease<T>(string path) where T : class => LoadAsyncInternal<T>(path, false);

    /// <summary>A fresh synchronous handle that the caller releases.</summary>
    public AssetHandle LoadSync_ManualRelease<T>(string path) where T : class => LoadSyncInternal<T>(path, false);

    /// <summary>Any asset (the first type its importers make), asynchronously; the scripts release it.</summary>
    public AssetHandle LoadAsync_ManualRelease_ForLua(string path) => LoadAsyncInternal<object>(path, false);

    /// <summary>Any asset, synchronously; the scripts release it.</summary>
    public AssetHandle LoadSync_ManualRelease_ForLua(string path) => LoadSyncInternal<object>(path, false);

    /// <summary>A text asset, synchronously; the caller releases it.</summary>
    public AssetHandle LoadConfig_ManualRelease(string filePath) => LoadSyncInternal<string>(filePath, false);

    /// <summary>A text asset, asynchronously; the caller releases it.</summary>
    public AssetHandle LoadConfigAsync_ManualRelease(string filePath) => LoadAsyncInternal<string>(filePath, false);

    /// <summary>
    /// Auto release to an awaiter: the path's shared handle, awaited in the update timing. A cancelled token ends the
    /// wait at once with a cancellation (the load goes on, the handle stays stored); a failed load throws the package's
    /// error text; a released handle ends the wait with null. The result is null when the asset is not a T.
    /// </summary>
    public async Task<T?> LoadAsync_AutoRelease<T>(string path, CancellationToken token = default) where T : class
    {
        var handle = LoadAsyncInternal<T>(path, true);
        if (!handle.IsDone && handle.IsValid)
        {
            // Polled in the update timing, so the awaiter resumes on the main thread in the frame the load ends.
            await FrameTask.WaitUntil(() => handle.IsDone || !handle.IsValid, token);
        }
        if (handle.IsValid && handle.Status == OperationStatus.Failed)
        {
            throw new InvalidOperationException(handle.LastError);
        }
        return handle.GetAssetObject<T>();
    }

    /// <summary>
    /// Auto release to a callback: at once when the shared handle is done (the token is not looked at), else once
    /// it completes unless the token was cancelled by then. The callback gets null for a failed load or another type.
    /// </summary>
    public void LoadAsyncWithCallback_AutoRelease<T>(string path, Action<T?>? callback, CancellationToken token = default) where T : class
    {
        var handle = LoadAsyncInternal<T>(path, true);
        if (handle.IsDone)
        {
            callback?.Invoke(handle.GetAssetObject<T>());
            return;
        }
        Action<AssetHandle>? listener = null;
        listener = done =>
        {
            done.Completed -= listener;
            if (token.IsCancellationRequested)
            {
                return;
            }
            callback?.Invoke(done.GetAssetObject<T>());
        };
        handle.Completed += listener;
    }

    /// <summary>Releases and forgets the path's auto-release handle; a path not stored is logged.</summary>
    public void ReleaseRes(string path)
    {
        if (path is not null && _aotuReleaseDict.Remove(path, out var handle))
        {
            handle.Release();
            return;
        }
        LLog.LogRed("尝试释放的资源不存在.", path);
    }

    /// <summary>Completes at once with true; loads nothing.</summary>
    public Task<bool> PreloadCommonRes() => Task.FromResult(true);

    /// <summary>The manager lasts the whole run, across scene loads.</summary>
    protected override void InternalInit() => DontDestroyOnLoad(SceneObject);

    /// <summary>The bound package for a load of the path; throws for a refused path or when no package is bound.</summary>
    private ResourcePackage RequirePackage(string path)
    {
        CheckPath(path);
        if (_defaultPackage is null)
        {
            throw new InvalidOperationException(
                $"ResManager: no package is bound (ResetPackage has not found \"{ResDefine.DefaultPackage}\"); cannot load \"{path}\"");
        }
        return _defaultPackage;
    }

    /// <summary>Refuses any path that could leave the package root, whatever the package's mode would make of it.</summary>
    internal static void CheckPath(string path)
    {
        if (!PackageNames.IsSafeAssetPath(path))
        {
            throw new ArgumentException(
                $"ResManager: \"{path}\" is not a plain asset path inside the package (\"..\", absolute paths and backslashes are refused)",
                nameof(path));
        }
    }
}

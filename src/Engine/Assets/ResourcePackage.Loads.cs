/*
 * Loads assets, raw files and scenes by asset path, sharing one provider between loads of the same
 * path, type and raw flag. Load checks the request, finds or makes the provider, takes a share of
 * its bundle when it needs one, attaches a new handle, then starts RunSync or RunAsync. Both
 * runners read the bytes from the simulated folder, a local file or a bundle, import them unless
 * the load is raw, and end in Finish. Provider and bundle state is changed on the main thread,
 * while workers only read, import and download. When the last handle goes, DestroyProvider undoes
 * what Load stored and shared.
 */
using Engine.Core;
using Engine.Tasks;

namespace Engine.Assets;

public sealed partial class ResourcePackage
{
    /// <summary>
    /// Holds loading, loaded and failed providers alike; a failed one stays until it is released or
    /// the next load of its key replaces it.
    /// </summary>
    private readonly Dictionary<ProviderKey, AssetProvider> _providers = new();
    /// <summary>
    /// Keyed by the bundle's file name, so assets packed in one bundle use one slot: two loaded
    /// assets of a bundle mean one slot with two shares.
    /// </summary>
    private readonly Dictionary<string, BundleSlot> _bundles = new(StringComparer.Ordinal);

    /// <summary>True when the active manifest holds the asset path (exact text).</summary>
    public bool CheckLocationValid(string location) =>
        location is not null && _manifest is not null && _manifest.TryGetFileOfAsset(location, out _);

    /// <summary>Loads an asset now: the handle is done when this returns. A file that must first be downloaded fails.</summary>
    public AssetHandle LoadAssetSync<T>(string location) where T : class => LoadAssetSync(location, typeof(T));

    /// <inheritdoc cref="LoadAssetSync{T}(string)"/>
    public AssetHandle LoadAssetSync(string location, Type type) => (AssetHandle)Load(location, type, isRaw: false, isSync: true);

    /// <summary>
    /// Loads an asset on workers (downloading its file first in host mode when needed); the handle completes in a
    /// later update timing, or at once when the asset is already loaded. Priority is accepted and not used: loads
    /// run in the order asked.
    /// </summary>
    public AssetHandle LoadAssetAsync<T>(string location, uint priority = 0) where T : class => LoadAssetAsync(location, typeof(T), priority);

    /// <inheritdoc cref="LoadAssetAsync{T}(string, uint)"/>
    public AssetHandle LoadAssetAsync(string location, Type type, uint priority = 0) => (AssetHandle)Load(location, type, isRaw: false, isSync: false);

    /// <summary>Reads a raw file now (bytes as stored); the handle is done when this returns.</summary>
    public RawFileHandle LoadRawFileSync(string location) => (RawFileHandle)Load(location, typeof(RawFileData), isRaw: true, isSync: true);

    /// <summary>Reads a raw file on a worker (downloading it first in host mode when needed).</summary>
    public RawFileHandle LoadRawFileAsync(string location, uint priority = 0) => (RawFileHandle)Load(location, typeof(RawFileData), isRaw: true, isSync: false);

    /// <summary>
    /// Loads a scene document (".scene") and then builds the scene through the engine's scene manager in the given
    /// mode, in a later update timing. <paramref name="suspendLoad"/>: stop once the document is read, until
    /// <see cref="SceneHandle.ActivateScene"/>. Single mode replaces every loaded scene but the persistent one.
    /// </summary>
    public SceneHandle LoadSceneAsync(string location, LoadSceneMode sceneMode = LoadSceneMode.Single, bool suspendLoad = false, uint priority = 0)
    {
        // A scene document is an ordinary asset load, so a second load of the same scene joins the
        // provider of the first; mode and suspension concern only the scene handle.
        var document = LoadAssetAsync<Templates.TemplateDocument>(location, priority);
        return new SceneHandle(document, sceneMode, suspendLoad, MainThreadHop.Capture());
    }

    /// <summary>Called by a provider whose last handle was released: forgets it and gives back its bundle share.</summary>
    internal void DestroyProvider(AssetProvider provider)
    {
        // The stored provider can be another one: a rejected load is never stored, and a failed
        // provider may have been replaced under its key. Removing by key alone would drop the
        // newer provider while it is in use.
        if (_providers.TryGetValue(provider.Key, out var stored) && stored == provider)
        {
            _providers.Remove(provider.Key);
        }
        provider.MarkDestroyed($"{provider.Key.AssetPath}: released");
        if (provider.Slot is { } slot)
        {
            // Cleared before the share goes back, so a repeated call finds no slot and cannot
            // return the same share twice.
            provider.Slot = null;
            slot.RemoveShare();
        }
    }

    /// <summary>
    /// Only null arguments and a wrong thread throw here; a bad location or type gives a handle
    /// whose provider has already failed.
    /// </summary>
    private HandleBase Load(string location, Type type, bool isRaw, bool isSync)
    {
        ArgumentNullException.ThrowIfNull(location);
        ArgumentNullException.ThrowIfNull(type);
        EngineThread.AssertMain(isSync ? "LoadSync" : "LoadAsync");
        // The type is part of the key, so one path loaded as two types gives two providers, each
        // imported separately and each with its own bundle share.
        var key = new ProviderKey(location, type, isRaw);
        var failure = CheckLoadable(location, type, isRaw, out var file);
        AssetProvider provider;
        if (failure is not null)
        {
            // Not stored: every such load reports its own failure.
            provider = new AssetProvider(this, key, file);
            provider.Fail(failure);
        }
        else if (!_providers.TryGetValue(key, out provider!) || provider.Status == OperationStatus.Failed)
        {
            provider = new AssetProvider(this, key, file);
            _providers[key] = provider;
            // Simulated content and raw files are read straight from disk, so only real bundles
            // need a slot. The runners branch on the same two conditions and rely on the slot
            // being set here.
            if (file!.Kind == ManifestFileKind.Bundle && !_manifest!.IsSimulated)
            {
                if (!_bundles.TryGetValue(file.Name, out var slot))
                {
                    _bundles[file.Name] = slot = new BundleSlot(file);
                }
                slot.AddShare();
                provider.Slot = slot;
            }
        }
        HandleBase handle = isRaw ? new RawFileHandle(provider) : new AssetHandle(provider, type);
        provider.Attach(handle);
        // A provider that is already done, by success or by a rejected request, needs no run; the
        // new handle simply takes its result.
        if (!provider.IsDone)
        {
            if (isSync)
            {
                // This also runs when an asynchronous load of the same provider is under way: the
                // result is made here, and RunAsync sees IsDone after its next await and drops its
                // own.
                RunSync(provider);
            }
            else if (!provider.IsRunning)
            {
                // Set before the call because RunAsync executes up to its first await at once;
                // later asynchronous loads of the key then only attach a handle.
                provider.IsRunning = true;
                RunAsync(provider, MainThreadHop.Capture()).Forget();
            }
        }
        return handle;
    }

    private string? CheckLoadable(string location, Type type, bool isRaw, out ManifestFile? file)
    {
        file = null;
        if (RequireInitialised() is { } error)
        {
            return $"{location}: {error}";
        }
        if (!_manifest!.TryGetFileOfAsset(location, out var found))
        {
            return $"{location}: not in package {PackageName} (version {_manifest.PackageVersion})";
        }
        // Assigned before the remaining checks, so a load rejected for its kind or importer still
        // gives its provider the manifest file.
        file = found;
        if (isRaw && found.Kind != ManifestFileKind.Raw)
        {
            return $"{location}: is an asset of bundle {found.Name}, not a raw file; load it as an asset";
        }
        if (!isRaw && !_importers.CanImport(location, type))
        {
            return $"{location}: no importer makes {type.Name} from \"{Path.GetExtension(location)}\" files";
        }
        return null;
    }

    private void RunSync(AssetProvider provider)
    {
        var location = provider.Key.AssetPath;
        try
        {
            var file = provider.File!;
            byte[] bytes;
            string path;
            // Tested first because LocalPathOf returns null in simulated mode, which would read as
            // a file not yet downloaded.
            if (_manifest!.IsSimulated)
            {
                path = SimulatedSourceOf(location);
                bytes = File.ReadAllBytes(path);
            }
            else if (file.Kind == ManifestFileKind.Raw)
            {
                // A synchronous load cannot wait for a download, so a missing file throws, and the
                // catch below turns that into a failed provider.
                path = LocalPathOf(file) ?? throw new InvalidOperationException(NotDownloaded(file));
                bytes = File.ReadAllBytes(path);
            }
            else
            {
                var slot = provider.Slot!;
                LoadBundleSync(slot);
                path = slot.File.Name;
                bytes = slot.Bundle!.LoadAssetBytes(location);
            }
            object? imported = null;
            var error = string.Empty;
            if (!provider.Key.IsRawFile)
            {
                imported = _importers.Import(location, bytes, provider.Key.Type, out error);
            }
            Finish(provider, bytes, path, imported, error);
        }
        catch (Exception e)
        {
            provider.Fail(Describe(location, e));
        }
    }

    private async Task RunAsync(AssetProvider provider, MainThreadHop hop)
    {
        var location = provider.Key.AssetPath;
        try
        {
            var file = provider.File!;
            byte[] bytes;
            string path;
            if (_manifest!.IsSimulated)
            {
                path = SimulatedSourceOf(location);
                bytes = await Worker.Run(hop, () => File.ReadAllBytes(path));
            }
            else if (file.Kind == ManifestFileKind.Raw)
            {
                path = LocalPathOf(file) ?? await DownloadForLoad(file, hop);
                bytes = await Worker.Run(hop, () => File.ReadAllBytes(path));
            }
            else
            {
                var slot = provider.Slot!;
                var error = await LoadBundleAsync(slot, hop);
                // While the bundle loaded, a synchronous load may have finished this provider or
                // its last handle may have gone. This comes before the bundle test, as a released
                // bundle would otherwise be reported as a failure.
                if (provider.IsDone || provider.IsDestroyed)
                {
                    return;
                }
                if (error.Length > 0 || slot.Bundle is null)
                {
                    provider.Fail($"{location}: {(error.Length > 0 ? error : "its bundle was unloaded while loading")}");
                    return;
                }
                // Taken into a local on the main thread, so the worker does not read the slot,
                // whose bundle can change meanwhile.
                var bundle = slot.Bundle;
                path = slot.File.Name;
                bytes = await Worker.Run(hop, () => bundle.LoadAssetBytes(location));
            }
            // Repeated after the read, for all three sources, so that no import is spent on a
            // provider that is finished or released.
            if (provider.IsDone || provider.IsDestroyed)
            {
                return;
            }
            provider.Progress = 0.6f;
            var type = provider.Key.Type;
            object? result = null;
            var importError = string.Empty;
            if (!provider.Key.IsRawFile)
            {
                // Importers not bound to a thread run on a worker; the others run right here,
                // since each await above resumes on the main thread.
                if (_importers.RunsOnAnyThread(location, type))
                {
                    (result, importError) = await Worker.Run(hop, () =>
                    {
                        var imported = _importers.Import(location, bytes, type, out var e);
                        return (imported, e);
                    });
                }
                else
                {
                    result = _importers.Import(location, bytes, type, out importError);
                }
            }
            if (!provider.IsDone && !provider.IsDestroyed)
            {
                Finish(provider, bytes, path, result, importError);
            }
        }
        catch (Exception e)
        {
            provider.Fail(Describe(location, e));
        }
    }

    /// <summary>
    /// A null import result is what marks failure, with importError as its text; the path is used
    /// only for raw files.
    /// </summary>
    private static void Finish(AssetProvider provider, byte[] bytes, string path, object? imported, string importError)
    {
        if (provider.Key.IsRawFile)
        {
            provider.Succeed(new RawFileData(bytes, path));
        }
        else if (imported is not null)
        {
            provider.Succeed(imported);
        }
        else
        {
            provider.Fail(importError);
        }
    }

    /// <summary>Downloads a file an asynchronous load needs; its local path, or throws with the download's error.</summary>
    private async Task<string> DownloadForLoad(ManifestFile file, MainThreadHop hop)
    {
        // When the same content is already being fetched, this joins that task, and its time-out
        // and retries apply instead of these. No token is passed, so releasing the handle does not
        // stop the download; destroying the package does.
        var task = FetchFile(file, TimeSpan.FromSeconds(OnDemandTimeoutSeconds), OnDemandRetries, null, CancellationToken.None);
        var error = await Worker.Resume(hop, task);
        // Done before the error is looked at: a failed task left registered would be handed to
        // every later load of this content, and no retry could start.
        ForgetFetch(file, task);
        if (error is not null)
        {
            throw new InvalidDataException(error);
        }
        return LocalPathOf(file) ?? throw new FileNotFoundException($"{file.Name}: not in the cache after its download");
    }

    private string SimulatedSourceOf(string location) => PackageNames.CombineUnder(_manifest!.ContentRoot!, location);

    private string NotDownloaded(ManifestFile file) =>
        $"{file.Name} is not downloaded yet; load it asynchronously or download it first";

    /// <summary>
    /// Avoids naming the asset twice: for "a/b.png", the message "a/b.png: bad data" stays as it
    /// is, while "bad data" becomes "a/b.png: bad data".
    /// </summary>
    private static string Describe(string location, Exception e) =>
        e.Message.StartsWith(location, StringComparison.Ordinal) ? e.Message : $"{location}: {e.Message}";
}

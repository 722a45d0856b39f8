using System.Globalization;
using Engine.Core;
using Engine.Net;
using Engine.Tasks;

namespace Engine.Assets;

/// <summary>
/// A named asset package: initialised once in one of three modes, then it loads assets, raw files and scenes by
/// asset path, and in host mode asks the content server for newer versions, switches manifests and downloads
/// what is missing. Created and destroyed through <see cref="AssetSystem"/>. Main thread; asynchronous work
/// runs on workers and every completion, callback and event comes back to the main thread in an update timing.
/// </summary>
public sealed partial class ResourcePackage
{
    /// <summary>Time-out of a download that an asset load starts by itself.</summary>
    public const int OnDemandTimeoutSeconds = 60;

    /// <summary>Retries of a download that an asset load starts by itself.</summary>
    public const int OnDemandRetries = 3;

    private readonly CancellationTokenSource _lifetime = new();
    private readonly AssetImporterRegistry _importers;
    private PackageManifest? _manifest;
    private PackageManifest? _buildinManifest;
    private IDecryptionServices? _decryption;
    private IBuildinFileQuery? _buildinQuery;
    private string? _buildinRoot;
    private PackageCache? _cache;
    private RemoteFetcher? _remote;
    private HttpClient? _ownedClient;
    private InitializationOperation? _initialization;

    internal ResourcePackage(string packageName, AssetImporterRegistry importers)
    {
        PackageName = packageName;
        _importers = importers;
    }

    public string PackageName { get; }

    /// <summary>The mode the package was initialised in; None before.</summary>
    public PackagePlayMode PlayMode { get; private set; }

    /// <summary>Succeeded once initialised; Failed after a failed attempt (which may be retried); None before any.</summary>
    public OperationStatus InitializeStatus => _initialization?.Status ?? OperationStatus.None;

    /// <summary>The last initialisation's error text; empty when none failed.</summary>
    public string InitializeError => _initialization?.Error ?? string.Empty;

    public bool IsDestroyed { get; private set; }

    /// <summary>The active manifest; null before initialisation.</summary>
    public PackageManifest? ActiveManifest => _manifest;

    /// <summary>The active package version; empty before initialisation.</summary>
    public string GetPackageVersion() => _manifest?.PackageVersion ?? string.Empty;

    /// <summary>
    /// Begins the initialisation. It fails at once for a destroyed package or one already initialised or
    /// initialising; a failed initialisation may be begun again.
    /// </summary>
    public InitializationOperation InitializeAsync(InitializeParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        EngineThread.AssertMain(nameof(InitializeAsync));
        var op = new InitializationOperation(PackageName);
        if (IsDestroyed)
        {
            op.Fail($"package {PackageName} has been destroyed");
            return op;
        }
        if (_initialization is { Status: OperationStatus.Processing or OperationStatus.Succeeded })
        {
            op.Fail($"package {PackageName} is already {(_initialization.IsDone ? "initialised" : "initialising")}");
            return op;
        }
        _initialization = op;
        op.Begin();
        var hop = MainThreadHop.Capture();
        RunInitialization(op, parameters, hop).Forget();
        return op;
    }

    /// <summary>Ends the package: unfinished handles fail, every handle becomes invalid, bundles are unloaded, downloads stop.</summary>
    internal void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        _lifetime.Cancel();
        var reason = $"package {PackageName} was destroyed";
        foreach (var provider in _providers.Values.ToArray())
        {
            provider.MarkDestroyed(reason);
        }
        _providers.Clear();
        foreach (var slot in _bundles.Values)
        {
            slot.Unload();
        }
        _bundles.Clear();
        _initialization?.Fail(reason);
        _ownedClient?.Dispose();
    }

    private async Task RunInitialization(InitializationOperation op, InitializeParameters parameters, MainThreadHop hop)
    {
        try
        {
            switch (parameters)
            {
                case EditorSimulateModeParameters simulate:
                    _manifest = await Worker.Run(hop, () => ReadSimulatedManifest(simulate.SimulateManifestPath));
                    break;
                case OfflinePlayModeParameters offline:
                    var offlineRoot = offline.BuildinRoot ?? DefaultBuildinRoot();
                    var shipped = await Worker.Run(hop, () => ReadShippedPackage(offlineRoot, requireEveryFile: true));
                    _manifest = shipped ?? throw new InvalidDataException(
                        $"{PackageNames.VersionFileName(PackageName)}: not found in the shipped files ({offlineRoot})");
                    _buildinRoot = offlineRoot;
                    _decryption = offline.DecryptionServices;
                    break;
                case HostPlayModeParameters host:
                    await InitializeHost(host, hop);
                    break;
                default:
                    throw new ArgumentException($"unknown initialisation parameters {parameters.GetType().Name}");
            }
            if (IsDestroyed)
            {
                return;
            }
            PlayMode = parameters.Mode;
            AssetBundle.Loader ??= ZipAssetBundleLoader.Instance;
            op.Succeed();
        }
        catch (Exception e)
        {
            if (!IsDestroyed)
            {
                _manifest = null;
                op.Fail($"package {PackageName} not initialised: {e.Message}");
            }
        }
    }

    private async Task InitializeHost(HostPlayModeParameters host, MainThreadHop hop)
    {
        ArgumentNullException.ThrowIfNull(host.RemoteServices);
        var buildinRoot = host.BuildinRoot ?? DefaultBuildinRoot();
        var cache = new PackageCache(host.CacheRoot ?? Path.Combine(Application.PersistentDataPath, AssetSystem.CacheFolderName, PackageName));
        // A retried initialisation replaces the client the failed one made.
        _ownedClient?.Dispose();
        _ownedClient = null;
        var client = host.HttpClient;
        if (client is null)
        {
            client = _ownedClient = HttpClientFactory.Create();
        }
        var remote = new RemoteFetcher(client, host.RemoteServices);
        var (cached, shipped) = await Worker.Run(hop, () =>
        {
            cache.DeleteTemporaryFiles();
            return (ReadCachedManifest(cache), ReadShippedPackage(buildinRoot, requireEveryFile: false));
        });
        _cache = cache;
        _remote = remote;
        _buildinRoot = buildinRoot;
        _buildinManifest = shipped;
        _buildinQuery = host.BuildinFileQuery;
        _decryption = host.DecryptionServices;
        // A newer app may ship a newer package than the one an older hot update left in the cache.
        _manifest = cached is not null && (shipped is null || CompareVersions(cached.PackageVersion, shipped.PackageVersion) >= 0)
            ? cached
            : shipped;
        if (_manifest is null)
        {
            var timeout = TimeSpan.FromSeconds(Math.Max(1, host.TimeoutSeconds));
            var (version, versionError) = await FetchRemoteVersion(timeout, appendTimestamp: true, hop);
            if (version is null)
            {
                throw new InvalidDataException("no manifest in the cache or the shipped files, and the content server gave none: " + versionError);
            }
            var (manifest, manifestError) = await FetchRemoteManifest(version, timeout, hop);
            _manifest = manifest ?? throw new InvalidDataException(
                "no manifest in the cache or the shipped files, and the content server gave none: " + manifestError);
        }
    }

    private PackageManifest ReadSimulatedManifest(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var manifest = PackageManifest.Parse(File.ReadAllBytes(path), Path.GetFileName(path), PackageName);
        if (!manifest.IsSimulated)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)} is not a simulated build's manifest");
        }
        if (!Directory.Exists(manifest.ContentRoot))
        {
            throw new DirectoryNotFoundException($"the simulated content folder {manifest.ContentRoot} does not exist");
        }
        return manifest;
    }

    /// <summary>The shipped package's manifest, or null when nothing ships. Worker thread.</summary>
    private PackageManifest? ReadShippedPackage(string root, bool requireEveryFile)
    {
        var versionFile = PackageNames.VersionFileName(PackageName);
        var versionPath = PackageNames.CombineUnder(root, versionFile);
        if (!File.Exists(versionPath))
        {
            return null;
        }
        var version = File.ReadAllText(versionPath).Trim();
        if (!PackageNames.IsSafeVersion(version))
        {
            throw new InvalidDataException($"{versionFile} in the shipped files holds \"{version}\", not a version");
        }
        var manifestName = PackageNames.ManifestFileName(PackageName, version);
        var manifestPath = PackageNames.CombineUnder(root, manifestName);
        if (!File.Exists(manifestPath))
        {
            throw new FileNotFoundException($"{manifestName}: not found in the shipped files ({root})");
        }
        var manifest = PackageManifest.Parse(File.ReadAllBytes(manifestPath), manifestName, PackageName, version);
        if (requireEveryFile)
        {
            foreach (var file in manifest.Files)
            {
                var info = new FileInfo(PackageNames.CombineUnder(root, file.Name));
                if (!info.Exists || info.Length != file.Size)
                {
                    throw new FileNotFoundException($"{file.Name}: {(info.Exists ? $"{info.Length} bytes, the manifest lists {file.Size}" : "missing")} in the shipped files");
                }
            }
        }
        return manifest;
    }

    /// <summary>The cache's active manifest, or null (a damaged one is logged and ignored). Worker thread.</summary>
    private PackageManifest? ReadCachedManifest(PackageCache cache)
    {
        var version = cache.ReadActiveVersion();
        if (version is null)
        {
            return null;
        }
        try
        {
            var bytes = cache.ReadManifest(PackageName, version);
            return bytes is null ? null : PackageManifest.Parse(bytes, PackageNames.ManifestFileName(PackageName, version), PackageName, version);
        }
        catch (InvalidDataException e)
        {
            EngineConsole.LogWarning("The cached manifest is ignored: " + e.Message);
            return null;
        }
    }

    private string DefaultBuildinRoot() => Path.Combine(AssetSystem.BuildinFolder, PackageName);

    /// <summary>Compares "X.Y.Z" versions by their numbers; texts of another form by ordinal order.</summary>
    internal static int CompareVersions(string a, string b)
    {
        var left = a.Split('.');
        var right = b.Split('.');
        for (var i = 0; i < Math.Max(left.Length, right.Length); i++)
        {
            var l = i < left.Length && long.TryParse(left[i], NumberStyles.None, CultureInfo.InvariantCulture, out var x) ? x : -1;
            var r = i < right.Length && long.TryParse(right[i], NumberStyles.None, CultureInfo.InvariantCulture, out var y) ? y : -1;
            if (l < 0 || r < 0)
            {
                return string.CompareOrdinal(a, b);
            }
            if (l != r)
            {
                return l.CompareTo(r);
            }
        }
        return 0;
    }
}

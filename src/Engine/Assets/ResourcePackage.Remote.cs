using System.Text;
using Engine.Core;
using Engine.Tasks;

namespace Engine.Assets;

public sealed partial class ResourcePackage
{
    // Far above any real version file; a server that sends more is not sending a version.
    private const int MaxVersionFileBytes = 1024;

    private readonly Dictionary<string, Task<string?>> _fetches = new(StringComparer.Ordinal);

    // Shipped files whose SHA-256 was checked this run. Main thread.
    private readonly HashSet<string> _verifiedShipped = new(StringComparer.Ordinal);

    /// <summary>
    /// Asks the content server for its current package version (host mode); the version file's address gets a time
    /// stamp appended when <paramref name="appendTimeTicks"/>, so no cache on the way answers for the server. In the
    /// other modes it succeeds with the local version.
    /// </summary>
    public RequestPackageVersionOperation RequestPackageVersionAsync(bool appendTimeTicks = true, int timeoutSeconds = 60)
    {
        EngineThread.AssertMain(nameof(RequestPackageVersionAsync));
        var op = new RequestPackageVersionOperation();
        op.Begin();
        if (RequireInitialised() is { } error)
        {
            op.Fail(error);
            return op;
        }
        if (PlayMode != PackagePlayMode.Host)
        {
            op.PackageVersion = GetPackageVersion();
            op.Succeed();
            return op;
        }
        RunVersionRequest(op, appendTimeTicks, SecondsOf(timeoutSeconds), MainThreadHop.Capture()).Forget();
        return op;
    }

    /// <summary>
    /// Makes the manifest of <paramref name="packageVersion"/> the active one (host mode): from the cache or the
    /// shipped files when there, else downloaded and checked; then stored in the cache as the active version. In the
    /// other modes it succeeds only for the local version.
    /// </summary>
    public UpdatePackageManifestOperation UpdatePackageManifestAsync(string packageVersion, int timeoutSeconds = 60)
    {
        EngineThread.AssertMain(nameof(UpdatePackageManifestAsync));
        var op = new UpdatePackageManifestOperation(packageVersion ?? string.Empty);
        op.Begin();
        if (RequireInitialised() is { } error)
        {
            op.Fail(error);
            return op;
        }
        if (!PackageNames.IsSafeVersion(packageVersion))
        {
            op.Fail($"\"{packageVersion}\" is not a package version");
            return op;
        }
        if (PlayMode != PackagePlayMode.Host || packageVersion == GetPackageVersion())
        {
            if (packageVersion == GetPackageVersion())
            {
                _cache?.WriteActiveVersion(packageVersion);
                op.Succeed();
            }
            else
            {
                op.Fail($"package {PackageName} is {GetPackageVersion()} and cannot change version in {PlayMode} mode");
            }
            return op;
        }
        RunManifestUpdate(op, packageVersion, SecondsOf(timeoutSeconds), MainThreadHop.Capture()).Forget();
        return op;
    }

    /// <summary>
    /// A downloader for every file of the active manifest that is neither cached nor shipped (host mode; none in
    /// the other modes). Nothing is fetched before <see cref="ResourceDownloader.BeginDownload"/>.
    /// </summary>
    public ResourceDownloader CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, int timeoutSeconds = 60)
    {
        EngineThread.AssertMain(nameof(CreateResourceDownloader));
        var missing = new List<ManifestFile>();
        if (RequireInitialised() is null && PlayMode == PackagePlayMode.Host)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var file in _manifest!.Files)
            {
                // Files of equal content share one cache entry, so one download serves them all.
                if (IsMissing(file) && seen.Add(file.Sha256))
                {
                    missing.Add(file);
                }
            }
        }
        return new ResourceDownloader(this, missing, downloadingMaxNumber, failedTryAgain, SecondsOf(timeoutSeconds));
    }

    // A damaged shipped file is not downloaded: its load fails naming it.
    private bool IsMissing(ManifestFile file)
    {
        try
        {
            return LocalPathOf(file) is null;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>
    /// Starts (or joins) the download of a package file into the cache. The result is null on success, else the
    /// error naming the file. Main thread; the task ends on a worker.
    /// </summary>
    internal Task<string?> FetchFile(ManifestFile file, TimeSpan timeout, int retries, Action<long>? progress, CancellationToken cancel)
    {
        if (_fetches.TryGetValue(file.Sha256, out var running))
        {
            return running;
        }
        if (_remote is null || _cache is null)
        {
            return Task.FromResult<string?>($"{file.Name}: package {PackageName} has no content server");
        }
        var download = RemoteDownload(timeout, retries);
        var task = Task.Run(() => download(file, progress ?? (_ => { }), cancel));
        _fetches[file.Sha256] = task;
        return task;
    }

    /// <summary>
    /// What a worker calls to download one package file into the cache without touching the package's state:
    /// the downloader's lanes start files on the worker side at once and register each with
    /// <see cref="ShareFetch"/> afterwards. The download also stops when the package is destroyed. Main thread;
    /// the function is called on any thread and its task ends on a worker.
    /// </summary>
    internal Func<ManifestFile, Action<long>, CancellationToken, Task<string?>> RemoteDownload(TimeSpan timeout, int retries)
    {
        if (_remote is not { } remote || _cache is not { } cache)
        {
            var package = PackageName;
            return (file, _, _) => Task.FromResult<string?>($"{file.Name}: package {package} has no content server");
        }
        var lifetime = _lifetime.Token;
        return async (file, progress, cancel) =>
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, lifetime);
            return await remote.DownloadAsync(file, cache, timeout, retries, progress, linked.Token).ConfigureAwait(false);
        };
    }

    /// <summary>Null when the cache's disk has room for the bytes (or there is no cache), else the failure text. Any thread.</summary>
    internal string? RefuseForSpace(long bytes) => _cache?.RefuseForSpace(bytes);

    /// <summary>Cancelled when the package is destroyed; any thread may read it. Main thread.</summary>
    internal CancellationToken Lifetime => _lifetime.Token;

    /// <summary>
    /// Makes a download started on a worker visible to on-demand loads, which then join it. When another download
    /// of the same content is already registered, that one is returned and nothing changes: the caller should
    /// join it instead of fetching the file twice. Main thread.
    /// </summary>
    internal Task<string?>? ShareFetch(ManifestFile file, Task<string?> task)
    {
        if (_fetches.TryGetValue(file.Sha256, out var running) && running != task)
        {
            return running;
        }
        _fetches[file.Sha256] = task;
        return null;
    }

    /// <summary>Forgets a finished download so a later one may start again. Main thread.</summary>
    internal void ForgetFetch(ManifestFile file, Task<string?> task)
    {
        if (_fetches.TryGetValue(file.Sha256, out var current) && current == task)
        {
            _fetches.Remove(file.Sha256);
        }
    }

    /// <summary>Where the file can be read now: shipped, cached, or (simulated and offline) the package folder; null when it must be downloaded.</summary>
    /// <remarks>
    /// A shipped or cached file's SHA-256 is checked at its first use in the run: a cached file that changed is
    /// removed and so fetched again; a shipped one that changed throws <see cref="InvalidDataException"/> naming it.
    /// </remarks>
    internal string? LocalPathOf(ManifestFile file)
    {
        switch (PlayMode)
        {
            case PackagePlayMode.Offline:
                return Shipped(file, ExistsWithSize(PackageNames.CombineUnder(_buildinRoot!, file.Name), file.Size));
            case PackagePlayMode.Host:
                if (_buildinQuery is { } query && query.Query(PackageName, file.Name, file.Crc32Text)
                    && Shipped(file, ExistsWithSize(PackageNames.CombineUnder(_buildinRoot!, file.Name), file.Size)) is { } shipped)
                {
                    return shipped;
                }
                return _cache!.Holds(file) ? _cache.PathOf(file) : null;
            default:
                return null;
        }
    }

    private async Task RunVersionRequest(RequestPackageVersionOperation op, bool appendTimestamp, TimeSpan timeout, MainThreadHop hop)
    {
        var (version, error) = await FetchRemoteVersion(timeout, appendTimestamp, hop);
        if (IsDestroyed)
        {
            op.Fail($"package {PackageName} was destroyed");
        }
        else if (version is null)
        {
            op.Fail(error);
        }
        else
        {
            op.PackageVersion = version;
            op.Succeed();
        }
    }

    private async Task RunManifestUpdate(UpdatePackageManifestOperation op, string version, TimeSpan timeout, MainThreadHop hop)
    {
        PackageManifest? manifest = null;
        var error = string.Empty;
        if (_buildinManifest?.PackageVersion == version)
        {
            manifest = _buildinManifest;
            _cache!.WriteActiveVersion(version);
        }
        else
        {
            (manifest, error) = await FetchRemoteManifest(version, timeout, hop);
        }
        if (IsDestroyed)
        {
            op.Fail($"package {PackageName} was destroyed");
            return;
        }
        if (manifest is null)
        {
            op.Fail(error);
            return;
        }
        _manifest = manifest;
        op.Succeed();
    }

    /// <summary>The server's version text, or null and the error. Resumes on the main thread.</summary>
    private async Task<(string? Version, string Error)> FetchRemoteVersion(TimeSpan timeout, bool appendTimestamp, MainThreadHop hop)
    {
        var remote = _remote!;
        var fileName = PackageNames.VersionFileName(PackageName);
        var lifetime = _lifetime.Token;
        var (data, error) = await Worker.Run(hop, () => remote.GetSmallAsync(fileName, MaxVersionFileBytes, appendTimestamp, timeout, lifetime));
        if (data is null)
        {
            return (null, error);
        }
        var text = Encoding.UTF8.GetString(data).Trim().TrimStart('\uFEFF');
        return PackageNames.IsSafeVersion(text)
            ? (text, string.Empty)
            : (null, $"{fileName}: the server's text \"{Shorten(text)}\" is not a package version");
    }

    /// <summary>
    /// The manifest of a version from the cache, else from the server (checked, then stored in the cache); the
    /// version becomes the cache's active one. Null and the error on failure. Resumes on the main thread.
    /// </summary>
    private async Task<(PackageManifest? Manifest, string Error)> FetchRemoteManifest(string version, TimeSpan timeout, MainThreadHop hop)
    {
        var remote = _remote!;
        var cache = _cache!;
        var package = PackageName;
        var fileName = PackageNames.ManifestFileName(package, version);
        var lifetime = _lifetime.Token;
        return await Worker.Run(hop, async () =>
        {
            if (cache.ReadManifest(package, version) is { } stored)
            {
                try
                {
                    var local = PackageManifest.Parse(stored, fileName, package, version);
                    cache.WriteActiveVersion(version);
                    return (local, string.Empty);
                }
                catch (InvalidDataException)
                {
                    // A damaged copy is fetched again below and replaced.
                }
            }
            var (data, error) = await remote.GetSmallAsync(fileName, PackageManifest.MaxBytes, appendTimestamp: false, timeout, lifetime).ConfigureAwait(false);
            if (data is null)
            {
                return ((PackageManifest?)null, error);
            }
            PackageManifest manifest;
            try
            {
                manifest = PackageManifest.Parse(data, fileName, package, version);
            }
            catch (InvalidDataException e)
            {
                return (null, e.Message);
            }
            cache.StoreManifest(package, version, data);
            cache.WriteActiveVersion(version);
            return (manifest, string.Empty);
        });
    }

    private string? RequireInitialised()
    {
        if (IsDestroyed)
        {
            return $"package {PackageName} has been destroyed";
        }
        return InitializeStatus == OperationStatus.Succeeded && _manifest is not null
            ? null
            : $"package {PackageName} is not initialised";
    }

    // A shipped file cannot be fetched again, so one that no longer matches stops the load that needs it.
    private string? Shipped(ManifestFile file, string? path)
    {
        if (path is null || _verifiedShipped.Contains(path))
        {
            return path;
        }
        if (!PackageCache.HasHash(path, file.Sha256))
        {
            throw new InvalidDataException($"{file.Name}: the file shipped with the app ({path}) does not match the SHA-256 its manifest lists; it is damaged");
        }
        _verifiedShipped.Add(path);
        return path;
    }

    private static string? ExistsWithSize(string path, long size)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length == size ? path : null;
    }

    private static TimeSpan SecondsOf(int seconds) => TimeSpan.FromSeconds(Math.Max(1, seconds));

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}

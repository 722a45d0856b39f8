namespace Engine.Assets;

/// <summary>Host: the shipped files and the cache first, the content server for the rest.</summary>
public sealed class HostPlayModeParameters : InitializeParameters
{
    /// <summary>Reads the bundles marked encrypted; without one such bundles fail to load.</summary>
    public IDecryptionServices? DecryptionServices { get; init; }

    /// <summary>Which files ship with the app; none: nothing counts as shipped.</summary>
    public IBuildinFileQuery? BuildinFileQuery { get; init; }

    /// <summary>The content server's addresses per file name (HTTPS only).</summary>
    public required IRemoteServices RemoteServices { get; init; }

    /// <summary>The shipped package folder; default: the app's folder + "BuildinFiles/" + package name.</summary>
    public string? BuildinRoot { get; init; }

    /// <summary>The cache folder; default: the data folder + "Packages/" + package name.</summary>
    public string? CacheRoot { get; init; }

    /// <summary>The client for the content server; default: one from <see cref="Engine.Net.HttpClientFactory"/>, owned by the package.</summary>
    public HttpClient? HttpClient { get; init; }

    /// <summary>Time-out of each request the initialisation itself sends (only when no manifest is local).</summary>
    public int TimeoutSeconds { get; init; } = 60;

    internal override PackagePlayMode Mode => PackagePlayMode.Host;
}

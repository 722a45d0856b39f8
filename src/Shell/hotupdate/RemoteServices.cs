using Engine.Assets;

/// <summary>Where a host-mode package asks for its files: root + "/" + file name, on a main and a fallback root. Any thread.</summary>
public sealed class RemoteServices : IRemoteServices
{
    private readonly string _defaultHostServer;
    private readonly string _fallbackHostServer;

    public RemoteServices(string defaultHostServer, string fallbackHostServer)
    {
        _defaultHostServer = defaultHostServer ?? throw new ArgumentNullException(nameof(defaultHostServer));
        _fallbackHostServer = fallbackHostServer ?? throw new ArgumentNullException(nameof(fallbackHostServer));
    }

    public string GetRemoteMainURL(string fileName) => _defaultHostServer + "/" + fileName;

    public string GetRemoteFallbackURL(string fileName) => _fallbackHostServer + "/" + fileName;
}

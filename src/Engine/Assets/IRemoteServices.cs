namespace Engine.Assets;

/// <summary>
/// Where a host-mode package finds its files on the content server: a main and a fallback address per file name
/// (the version file, the manifests and every package file). Both must be HTTPS. Called on worker threads.
/// </summary>
public interface IRemoteServices
{
    string GetRemoteMainURL(string fileName);

    string GetRemoteFallbackURL(string fileName);
}

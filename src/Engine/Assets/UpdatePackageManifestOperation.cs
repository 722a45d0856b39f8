namespace Engine.Assets;

/// <summary>
/// Makes a version's manifest the package's active one: taken from the cache or the shipped files when there,
/// else downloaded and checked, and stored in the cache as the active version.
/// </summary>
public sealed class UpdatePackageManifestOperation : AssetOperation
{
    internal UpdatePackageManifestOperation(string packageVersion)
    {
        PackageVersion = packageVersion;
    }

    public string PackageVersion { get; }
}

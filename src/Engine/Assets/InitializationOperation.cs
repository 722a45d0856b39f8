namespace Engine.Assets;

/// <summary>A package's initialisation; on success the package's <see cref="ResourcePackage.InitializeStatus"/> is Succeeded too.</summary>
public sealed class InitializationOperation : AssetOperation
{
    internal InitializationOperation(string packageName)
    {
        PackageName = packageName;
    }

    public string PackageName { get; }
}

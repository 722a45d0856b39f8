namespace Engine.Assets;

/// <summary>The package version that the content server offers now (in offline and simulation modes: the local one).</summary>
public sealed class RequestPackageVersionOperation : AssetOperation
{
    internal RequestPackageVersionOperation()
    {
    }

    /// <summary>The version text once succeeded; empty otherwise.</summary>
    public string PackageVersion { get; internal set; } = string.Empty;
}

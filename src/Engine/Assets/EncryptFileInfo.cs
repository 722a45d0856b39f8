namespace Engine.Assets;

/// <summary>What the package builder tells its encryption hook about one bundle file.</summary>
public sealed record EncryptFileInfo
{
    /// <summary>The bundle's name in the manifest.</summary>
    public required string BundleName { get; init; }

    /// <summary>The path of the built, plain bundle file.</summary>
    public required string FileLoadPath { get; init; }
}

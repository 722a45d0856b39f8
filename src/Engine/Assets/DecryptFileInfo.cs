namespace Engine.Assets;

/// <summary>What the package tells its decryption service about a bundle file it is about to load.</summary>
public sealed record DecryptFileInfo
{
    /// <summary>The bundle's name in the manifest.</summary>
    public required string BundleName { get; init; }

    /// <summary>The local path of the bundle file (cache or shipped files).</summary>
    public required string FileLoadPath { get; init; }

    /// <summary>The CRC32 of the bundle's content from the manifest; 0 skips the check.</summary>
    public uint FileLoadCRC { get; init; }
}

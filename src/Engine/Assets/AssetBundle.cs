namespace Engine.Assets;

/// <summary>
/// A loaded bundle of assets. Loading from a stream goes through the installed <see cref="Loader"/>, so the
/// decryption services stay independent of the bundle format.
/// </summary>
public class AssetBundle
{
    /// <summary>
    /// Reads bundles for <see cref="LoadFromStream"/> and <see cref="LoadFromStreamAsync"/>; set by the package
    /// manager (a test double in tests). Null until set.
    /// </summary>
    public static IAssetBundleLoader? Loader { get; set; }

    /// <summary>Reads a bundle from the stream now (crc 0: no check). Main thread.</summary>
    /// <exception cref="InvalidOperationException">No loader is installed.</exception>
    public static AssetBundle? LoadFromStream(Stream stream, uint crc = 0)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return RequireLoader().LoadFromStream(stream, crc);
    }

    /// <summary>Starts reading a bundle from the stream (crc 0: no check). Main thread.</summary>
    /// <exception cref="InvalidOperationException">No loader is installed.</exception>
    public static AssetBundleCreateRequest LoadFromStreamAsync(Stream stream, uint crc = 0)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return RequireLoader().LoadFromStreamAsync(stream, crc);
    }

    private static IAssetBundleLoader RequireLoader() =>
        Loader ?? throw new InvalidOperationException(
            "No asset bundle loader is installed; the package manager sets AssetBundle.Loader when it initialises.");
}

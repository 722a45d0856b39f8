namespace Engine.Assets;

/// <summary>Reads bundles from streams; installed into <see cref="AssetBundle.Loader"/> by the package manager.</summary>
public interface IAssetBundleLoader
{
    /// <summary>Reads a bundle now; no bundle when the stream holds none or the CRC (when not 0) differs.</summary>
    AssetBundle? LoadFromStream(Stream stream, uint crc);

    /// <summary>Starts reading a bundle; the request completes on the main thread.</summary>
    AssetBundleCreateRequest LoadFromStreamAsync(Stream stream, uint crc);
}

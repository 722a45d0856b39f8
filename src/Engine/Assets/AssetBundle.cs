namespace Engine.Assets;

/// <summary>
/// A loaded bundle of assets keyed by asset path. Loading from a stream goes through the installed
/// <see cref="Loader"/>, so the decryption services stay independent of the bundle format. The package reads
/// assets with <see cref="LoadAssetBytes"/> (any thread) and calls <see cref="Unload"/> when no handle needs the
/// bundle any more.
/// </summary>
public class AssetBundle
{
    /// <summary>
    /// Reads bundles for <see cref="LoadFromStream"/> and <see cref="LoadFromStreamAsync"/>; set by the package
    /// manager (a test double in tests). Null until set.
    /// </summary>
    public static IAssetBundleLoader? Loader { get; set; }

    /// <summary>The asset paths the bundle holds; none for the base class.</summary>
    public virtual IReadOnlyCollection<string> AssetPaths => Array.Empty<string>();

    /// <summary>True once <see cref="Unload"/> ran.</summary>
    public bool IsUnloaded { get; private set; }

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

    /// <summary>True when the bundle holds the asset path (exact text).</summary>
    public virtual bool Contains(string assetPath) => false;

    /// <summary>
    /// The stored bytes of an asset. Any thread. Throws <see cref="KeyNotFoundException"/> for a path the bundle
    /// does not hold, <see cref="InvalidDataException"/> for damaged data and <see cref="ObjectDisposedException"/>
    /// once unloaded.
    /// </summary>
    public virtual byte[] LoadAssetBytes(string assetPath) =>
        throw new KeyNotFoundException($"the bundle holds no asset \"{assetPath}\"");

    /// <summary>Frees what the bundle holds; later reads throw. A second call does nothing. Main thread.</summary>
    public void Unload()
    {
        if (IsUnloaded)
        {
            return;
        }
        IsUnloaded = true;
        OnUnload();
    }

    /// <summary>Frees the subclass's resources; called once by <see cref="Unload"/>.</summary>
    protected virtual void OnUnload()
    {
    }

    private static IAssetBundleLoader RequireLoader() =>
        Loader ?? throw new InvalidOperationException(
            "No asset bundle loader is installed; the package manager sets AssetBundle.Loader when it initialises.");
}

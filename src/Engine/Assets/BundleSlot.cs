namespace Engine.Assets;

/// <summary>
/// A bundle file of the package: loaded while any provider holds a share, with the stream the decryption service
/// handed out kept open for exactly as long. Main thread.
/// </summary>
internal sealed class BundleSlot
{
    public BundleSlot(ManifestFile file)
    {
        File = file;
    }

    public ManifestFile File { get; }

    public int Shares { get; private set; }

    public AssetBundle? Bundle { get; private set; }

    public bool IsLoaded => Bundle is not null;

    /// <summary>The asynchronous load in flight, if any; its result is the error text, empty on success.</summary>
    public Task<string>? Loading { get; set; }

    private Stream? _stream;

    public void AddShare() => Shares++;

    /// <summary>Gives back a share; the last one unloads the bundle and closes its stream.</summary>
    public void RemoveShare()
    {
        if (Shares > 0)
        {
            Shares--;
        }
        if (Shares == 0)
        {
            Unload();
        }
    }

    /// <summary>Takes a loaded bundle; when one is already there (a synchronous load won), the newcomer is dropped.</summary>
    public void Accept(AssetBundle bundle, Stream? stream)
    {
        if (Bundle is not null || Shares == 0)
        {
            bundle.Unload();
            stream?.Dispose();
            return;
        }
        Bundle = bundle;
        _stream = stream;
    }

    public void Unload()
    {
        Bundle?.Unload();
        Bundle = null;
        _stream?.Dispose();
        _stream = null;
    }
}

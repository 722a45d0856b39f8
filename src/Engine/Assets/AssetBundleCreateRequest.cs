namespace Engine.Assets;

/// <summary>An asynchronous bundle load: done once the loader completes it, with the bundle or none.</summary>
public sealed class AssetBundleCreateRequest
{
    private Action<AssetBundleCreateRequest>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>The loaded bundle; none before completion and when the load failed.</summary>
    public AssetBundle? AssetBundle { get; private set; }

    /// <summary>Raised once on completion; a handler added after completion runs at once.</summary>
    public event Action<AssetBundleCreateRequest> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
                return;
            }
            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Called by the loader on the main thread when the load has finished.</summary>
    /// <exception cref="InvalidOperationException">The request was already completed.</exception>
    public void Complete(AssetBundle? bundle)
    {
        if (IsDone)
        {
            throw new InvalidOperationException("The bundle load request has already completed.");
        }
        AssetBundle = bundle;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}

namespace Engine.Assets;

/// <summary>
/// An asset load: the imported object once done. Handles of the same asset path and type share one load and one
/// object; the asset's bundle stays loaded while any of them is held. Main thread.
/// </summary>
public sealed class AssetHandle : HandleBase
{
    private readonly AssetProvider _provider;
    private CompletionListeners<AssetHandle> _completed;

    internal AssetHandle(AssetProvider provider, Type assetType)
        : base(provider.Key.AssetPath)
    {
        _provider = provider;
        AssetType = assetType;
    }

    /// <summary>The type the load asked for.</summary>
    public Type AssetType { get; }

    /// <summary>The loaded object; null before success, after a failure and once released.</summary>
    public object? AssetObject => IsValid && Status == OperationStatus.Succeeded ? _provider.Result : null;

    /// <summary>
    /// Raised once on the main thread when the load is done (succeeded or failed); a listener added when the
    /// handle is already done runs at once. Not raised for a released handle.
    /// </summary>
    public event Action<AssetHandle> Completed
    {
        add => _completed.Add(this, value, IsDone, runWhenLate: IsValid);
        remove => _completed.Remove(value);
    }

    private protected override float CurrentProgress => _provider.Progress;

    private protected override bool IsOrphaned => _provider.IsDestroyed;

    /// <summary>The loaded object as a T, or null when it is none or of another type.</summary>
    public T? GetAssetObject<T>() where T : class => AssetObject as T;

    private protected override void OnReleased()
    {
        _completed.Clear();
        _provider.Detach(this);
    }

    private protected override void RaiseCompleted() => _completed.Raise(this);
}

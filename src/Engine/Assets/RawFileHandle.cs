namespace Engine.Assets;

/// <summary>
/// A raw-file load: the file's bytes exactly as stored in the package (a layer the build hook added is still on)
/// and its local path. Main thread.
/// </summary>
public sealed class RawFileHandle : HandleBase
{
    private readonly AssetProvider _provider;
    private CompletionListeners<RawFileHandle> _completed;

    internal RawFileHandle(AssetProvider provider)
        : base(provider.Key.AssetPath)
    {
        _provider = provider;
    }

    /// <summary>Raised once on the main thread when done; a listener added when already done runs at once.</summary>
    public event Action<RawFileHandle> Completed
    {
        add => _completed.Add(this, value, IsDone, runWhenLate: IsValid);
        remove => _completed.Remove(value);
    }

    private protected override float CurrentProgress => _provider.Progress;

    private protected override bool IsOrphaned => _provider.IsDestroyed;

    private RawFileData? Data => IsValid && Status == OperationStatus.Succeeded ? _provider.Result as RawFileData : null;

    /// <summary>The file's bytes, shared by every handle of the file (do not change them); null unless loaded.</summary>
    public byte[]? GetRawFileData() => Data?.Bytes;

    /// <summary>The bytes as UTF-8 text (a byte-order mark dropped); null unless loaded.</summary>
    public string? GetRawFileText() => Data is { } data ? AssetImporterRegistry.DecodeText(data.Bytes) : null;

    /// <summary>The full path of the file on disk; null unless loaded.</summary>
    public string? GetRawFilePath() => Data?.Path;

    private protected override void OnReleased()
    {
        _completed.Clear();
        _provider.Detach(this);
    }

    private protected override void RaiseCompleted() => _completed.Raise(this);
}

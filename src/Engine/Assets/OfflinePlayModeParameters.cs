namespace Engine.Assets;

/// <summary>Offline: the package shipped with the app.</summary>
public sealed class OfflinePlayModeParameters : InitializeParameters
{
    /// <summary>Reads the bundles marked encrypted; without one such bundles fail to load.</summary>
    public IDecryptionServices? DecryptionServices { get; init; }

    /// <summary>The shipped package folder; default: the app's folder + "BuildinFiles/" + package name.</summary>
    public string? BuildinRoot { get; init; }

    internal override PackagePlayMode Mode => PackagePlayMode.Offline;
}

using Engine.Assets;

/// <summary>
/// What one hot-update machine's states share: the run mode, the package name, the remote version the update fetches
/// and the last failure's message. One per machine, passed by reference to every state. Main thread.
/// </summary>
public sealed class HotUpdateContext
{
    /// <summary>How the package is opened; set by <see cref="HotUpdateMachine.Start"/>.</summary>
    public RUN_MODE RunMode { get; set; }

    /// <summary>Always "DefaultPackage".</summary>
    public string PackageName { get; } = ResDefine.DefaultPackage;

    /// <summary>The version the patch check decided to fetch; none until then.</summary>
    public string? RemoteVersion { get; set; }

    /// <summary>The message of the last failure that had one.</summary>
    public string? ErrorMessage { get; set; }

    /// <summary>The package manager's package of <see cref="PackageName"/>, or none.</summary>
    public ResourcePackage? GetPackage() => AssetSystem.TryGetPackage(PackageName);

    /// <summary>Forgets the remote version and the failure message; only a new start calls it.</summary>
    public void Reset()
    {
        RemoteVersion = null;
        ErrorMessage = null;
    }
}

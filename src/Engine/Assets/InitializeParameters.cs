namespace Engine.Assets;

/// <summary>How to open a package: one of <see cref="EditorSimulateModeParameters"/>, <see cref="OfflinePlayModeParameters"/>, <see cref="HostPlayModeParameters"/>.</summary>
public abstract class InitializeParameters
{
    private protected InitializeParameters()
    {
    }

    internal abstract PackagePlayMode Mode { get; }
}

namespace Engine.Assets;

/// <summary>Editor simulation: the manifest that <see cref="EditorSimulateBuild.SimulateBuild(string, string)"/> returned.</summary>
public sealed class EditorSimulateModeParameters : InitializeParameters
{
    public required string SimulateManifestPath { get; init; }

    internal override PackagePlayMode Mode => PackagePlayMode.EditorSimulate;
}

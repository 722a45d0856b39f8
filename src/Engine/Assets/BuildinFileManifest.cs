namespace Engine.Assets;

/// <summary>
/// The settings asset "BuildinFileManifest" (Resources/BuildinFileManifest.json), written by the app's build: every
/// package file that ships under the app's built-in folder.
/// </summary>
public sealed class BuildinFileManifest
{
    /// <summary>The settings asset's name.</summary>
    public const string ResourceName = "BuildinFileManifest";

    public List<BuildinFileEntry> BuildinFiles { get; set; } = new();
}

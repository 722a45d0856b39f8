namespace Engine.Assets;

/// <summary>
/// One file of a package before it is built: its name without the content hash and extension (the stem), its kind
/// and its assets in asset-path order.
/// </summary>
public sealed record PlannedFile(string Stem, ManifestFileKind Kind, IReadOnlyList<PlannedAsset> Assets)
{
    /// <summary>The file name a simulated build gives it (no content hash).</summary>
    public string SimulatedName => Stem + PackageLayout.ExtensionOf(Kind);
}

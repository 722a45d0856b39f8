namespace Engine.Assets;

/// <summary>What a package file holds.</summary>
public enum ManifestFileKind
{
    /// <summary>A zip archive of assets keyed by asset path.</summary>
    Bundle = 0,

    /// <summary>One file, read whole (scripts, schemas).</summary>
    Raw = 1,
}

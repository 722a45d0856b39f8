namespace Engine.Assets;

/// <summary>One file shipped with the app, as the settings asset "BuildinFileManifest" lists it.</summary>
public sealed class BuildinFileEntry
{
    public string PackageName { get; set; } = string.Empty;

    public string FileName { get; set; } = string.Empty;

    /// <summary>The file's CRC-32 as decimal text.</summary>
    public string FileCRC32 { get; set; } = string.Empty;
}

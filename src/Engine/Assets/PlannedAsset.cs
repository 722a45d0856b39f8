namespace Engine.Assets;

/// <summary>One asset of a planned package file: its asset path and the content file it comes from.</summary>
public sealed record PlannedAsset(string AssetPath, string SourcePath);

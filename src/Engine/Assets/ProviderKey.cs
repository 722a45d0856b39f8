namespace Engine.Assets;

/// <summary>What a shared load is for: an asset path, read as an asset of a type or as a raw file.</summary>
internal readonly record struct ProviderKey(string AssetPath, Type Type, bool IsRawFile);

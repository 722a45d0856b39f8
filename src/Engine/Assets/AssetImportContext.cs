namespace Engine.Assets;

/// <summary>What an importer gets: the asset path, its stored bytes and the type the caller asked for.</summary>
public readonly record struct AssetImportContext(string AssetPath, byte[] Bytes, Type RequestedType);

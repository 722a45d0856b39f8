namespace Engine.Assets;

/// <summary>Makes an asset object from bytes; null (with a console line saying why) when the bytes cannot be imported.</summary>
public delegate object? AssetImporter(AssetImportContext context);

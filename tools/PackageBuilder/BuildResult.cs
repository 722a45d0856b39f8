using Engine.Assets;

namespace PackageBuilder;

/// <summary>What a build wrote: the manifest, the package folder, the schema files compiled and the warnings.</summary>
public sealed record BuildResult(PackageManifest Manifest, string OutputFolder, IReadOnlyList<string> SchemaAssets, IReadOnlyList<string> Warnings);

using Engine.Assets;
using Game.Encryption;

namespace PackageBuilder;

/// <summary>
/// Builds a package version from a content folder: the schemas compiled, every file planned by
/// <see cref="PackageLayout"/>, layered through the "ENCR" build hook with the given build configuration, and the
/// manifest and version file written last.
/// </summary>
public static class PackageBuild
{
    public static BuildResult Run(BuildOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        BuildOptions.CheckVersion(options.Version);
        // Resolved paths: a trailing separator or a link must not hide that the output lies in the content.
        var content = PackageLayout.ResolveRealPath(options.ContentFolder);
        if (!Directory.Exists(Path.Combine(content, PackageLayout.AssetsFolder)))
        {
            throw new DirectoryNotFoundException($"--content {content} holds no {PackageLayout.AssetsFolder} folder");
        }
        var output = PackageLayout.ResolveRealPath(options.OutputFolder);
        if (PackageLayout.IsInside(output, content))
        {
            throw new ArgumentException($"--out {output} lies inside the content folder {content}; choose a folder outside it");
        }
        UseConfig(options.ConfigPath);
        var warnings = new List<string>();
        var staging = Path.Combine(Path.GetTempPath(), "gameshell-schemas-" + Guid.NewGuid().ToString("N"));
        try
        {
            var schemas = SchemaCompiler.Compile(content, staging, options.ProtocPath, warnings);
            var plan = PackageLayout.Plan(content, schemas);
            var manifest = new PackageWriter(options.PackageName, options.Version, output, new SimpleEncryptionService()).Write(plan);
            if (options.BuildinManifestPath is { } buildin)
            {
                BuildinManifestWriter.Write(buildin, manifest);
            }
            // Only once the new version stands: a failed build leaves the old package as it was.
            if (options.Clean)
            {
                DeletePackageFiles(output, options.PackageName, manifest);
            }
            return new BuildResult(manifest, output, schemas.Select(s => s.AssetPath).ToArray(), warnings);
        }
        finally
        {
            if (Directory.Exists(staging))
            {
                Directory.Delete(staging, recursive: true);
            }
        }
    }

    private static void UseConfig(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            // The configuration beside the builder; loading it now stops a bad file before anything is written.
            _ = BuildConfig.Current;
            return;
        }
        var file = Directory.Exists(path) ? Path.Combine(path, "build.json") : path;
        BuildConfig.Load(file);
    }

    // Only what a build writes and the new version does not list: other files in the folder stay.
    private static void DeletePackageFiles(string folder, string packageName, PackageManifest kept)
    {
        var keep = kept.Files.Select(f => f.Name).Append(PackageNames.ManifestFileName(packageName, kept.PackageVersion))
            .Append(PackageNames.VersionFileName(packageName)).ToHashSet(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(path);
            if (keep.Contains(name))
            {
                continue;
            }
            if (name.EndsWith(PackageLayout.BundleExtension, StringComparison.Ordinal)
                || name.EndsWith(PackageLayout.RawExtension, StringComparison.Ordinal)
                || name == PackageNames.VersionFileName(packageName)
                || (name.StartsWith(packageName + "_", StringComparison.Ordinal) && name.EndsWith(".json", StringComparison.Ordinal)))
            {
                File.Delete(path);
            }
        }
    }
}

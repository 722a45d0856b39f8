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
        var content = Path.GetFullPath(options.ContentFolder);
        if (!Directory.Exists(Path.Combine(content, PackageLayout.AssetsFolder)))
        {
            throw new DirectoryNotFoundException($"--content {content} holds no {PackageLayout.AssetsFolder} folder");
        }
        var output = Path.GetFullPath(options.OutputFolder);
        if (output == content || output.StartsWith(content + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"--out {output} lies inside the content folder; choose a folder outside it");
        }
        UseConfig(options.ConfigPath);
        if (options.Clean)
        {
            DeletePackageFiles(output, options.PackageName);
        }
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

    // Only what a build writes: other files in the folder stay.
    private static void DeletePackageFiles(string folder, string packageName)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(path);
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

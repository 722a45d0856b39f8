/*
 * Turns the command line into an options record, rejecting unusable input with an
 * ArgumentException before any file is touched. Parse first collects raw name and value pairs,
 * then checks the version and package name, and only then fills the record. CheckVersion stands
 * apart because PackageBuild.Run calls it again, for a record built by initializer never passes
 * through Parse. Paths are kept as typed here; PackageBuild.Run resolves the content and output
 * folders.
 */
using System.Globalization;

namespace PackageBuilder;

/// <summary>The builder's command line: --content DIR --out DIR --version X.Y.Z [--config DIR|FILE] [--package NAME] [--buildin-manifest FILE] [--protoc PATH] [--clean].</summary>
public sealed record BuildOptions
{
    public const string DefaultPackageName = "DefaultPackage";

    public const string Usage =
        "usage: PackageBuilder --content DIR --out DIR --version 1.M.m [--config DIR|FILE] [--package NAME]\n" +
        "                      [--buildin-manifest FILE] [--protoc PATH] [--clean]\n" +
        "  --content           content folder (holds Assets/)\n" +
        "  --out               package folder to write (version file, manifest, bundles, raw files)\n" +
        "  --version           package version, three numbers \"1.M.m\"\n" +
        "  --config            build configuration (a folder holding build.json, or the file); default: the one beside the builder\n" +
        "  --package           package name (default DefaultPackage)\n" +
        "  --buildin-manifest  also write the app's BuildinFileManifest.json listing every file of the package\n" +
        "  --protoc            protoc to compile the schemas with; default: the one from Google.Protobuf.Tools\n" +
        "  --clean             once the build has succeeded, delete the package files (of any version) in --out that it did not write";

    public required string ContentFolder { get; init; }

    public required string OutputFolder { get; init; }

    public required string Version { get; init; }

    /// <summary>
    /// Null or empty falls back to BuildConfig.Current; a folder means the build.json inside it,
    /// and anything else is loaded as the file itself.
    /// </summary>
    public string? ConfigPath { get; init; }

    /// <summary>
    /// Also the prefix by which a clean build recognises old manifests: name, underscore, then
    /// anything ending in ".json".
    /// </summary>
    public string PackageName { get; init; } = DefaultPackageName;

    public string? BuildinManifestPath { get; init; }

    public string? ProtocPath { get; init; }

    public bool Clean { get; init; }

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with the reason for anything wrong.</summary>
    public static BuildOptions Parse(IReadOnlyList<string> args)
    {
        // Ordinal keys match the case-sensitive name test below, so "--Out" is an unknown
        // argument.
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var clean = false;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name == "--clean")
            {
                clean = true;
                continue;
            }
            if (name is not ("--content" or "--out" or "--version" or "--config" or "--package" or "--buildin-manifest" or "--protoc"))
            {
                throw new ArgumentException($"unknown argument \"{name}\"");
            }
            // A following option counts as a missing value: "--out --clean" fails here instead of
            // writing to a folder called "--clean". A path that really starts with two dashes has
            // to be given as "./--name".
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                throw new ArgumentException($"{name} needs a value");
            }
            // The increment steps over the value so the loop does not read it as an option name. A
            // repeated option overwrites the earlier value, so the last one wins.
            values[name] = args[++i];
        }
        // An empty value counts as missing here, whereas the optional paths below pass an empty
        // string through.
        string Required(string name) => values.TryGetValue(name, out var v) && v.Length > 0 ? v : throw new ArgumentException($"{name} is required");
        var version = Required("--version");
        CheckVersion(version);
        var package = values.GetValueOrDefault("--package", DefaultPackageName);
        if (!Engine.Assets.PackageNames.IsSafeFileName(package))
        {
            throw new ArgumentException($"--package \"{package}\" is not a usable package name");
        }
        return new BuildOptions
        {
            ContentFolder = Required("--content"),
            OutputFolder = Required("--out"),
            Version = version,
            ConfigPath = values.GetValueOrDefault("--config"),
            PackageName = package,
            BuildinManifestPath = values.GetValueOrDefault("--buildin-manifest"),
            ProtocPath = values.GetValueOrDefault("--protoc"),
            Clean = clean,
        };
    }

    /// <summary>Throws unless the version is "1.M.m": three dot-separated decimal numbers without leading zeros, the first 1, each fitting 32 bits.</summary>
    public static void CheckVersion(string version)
    {
        if (!Engine.Assets.PackageNames.IsThreePartVersion(version))
        {
            throw new ArgumentException($"--version \"{version}\" is not three dot-separated numbers (\"1.M.m\")");
        }
        var parts = version.Split('.');
        // NumberStyles.None admits digits only, without sign or spaces. The limit is int.MaxValue,
        // so "1.2147483648.0" fails by one.
        if (parts.Any(p => !int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
        {
            throw new ArgumentException($"--version \"{version}\": each number must fit in 32 bits");
        }
        // The length test lets a lone zero through: "1.0.0" passes, "1.01.0" does not.
        if (parts.Any(p => p.Length > 1 && p[0] == '0'))
        {
            throw new ArgumentException($"--version \"{version}\": a number has a leading zero; write it in its plain form (\"1.0.0\", not \"1.00.0\")");
        }
        if (parts[0] != "1")
        {
            throw new ArgumentException($"--version \"{version}\": the first number of a package version is always 1 (\"1.M.m\")");
        }
    }
}

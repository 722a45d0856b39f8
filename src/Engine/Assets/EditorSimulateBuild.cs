using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// The editor simulation's build: lists a content folder the way the package builder would (same files, same
/// assets) into a simulated manifest without building anything, so a package in editor simulation reads the content
/// files directly. Main thread.
/// </summary>
public static class EditorSimulateBuild
{
    /// <summary>The version a simulated manifest carries.</summary>
    public const string SimulatedVersion = "Simulate";

    private static string? _contentRoot;

    /// <summary>
    /// The content folder to simulate (a setting: the app's option, tests); null looks for a folder "content"
    /// holding "Assets" in the app's folder and each folder above it.
    /// </summary>
    public static string? ContentRoot
    {
        get => _contentRoot;
        set => _contentRoot = value is null ? null : Path.GetFullPath(value, Application.DataPath);
    }

    /// <summary>
    /// Lists the content folder for the package and writes the simulated manifest under the data folder; returns its
    /// path. Throws when there is no content folder.
    /// </summary>
    public static string SimulateBuild(string buildPipelineName, string packageName)
    {
        var root = ContentRoot ?? FindContentRoot()
            ?? throw new DirectoryNotFoundException(
                "no content folder to simulate: set EditorSimulateBuild.ContentRoot, or keep a folder \"content\" with \"Assets\" above the app");
        return SimulateBuild(buildPipelineName, packageName, root);
    }

    /// <inheritdoc cref="SimulateBuild(string, string)"/>
    public static string SimulateBuild(string buildPipelineName, string packageName, string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(buildPipelineName);
        if (!PackageNames.IsSafeFileName(packageName))
        {
            throw new ArgumentException($"\"{packageName}\" is not a usable package name", nameof(packageName));
        }
        var root = Path.GetFullPath(contentRoot, Application.DataPath);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"the content folder {root} does not exist");
        }
        var files = PackageLayout.Plan(root).Select(f => new ManifestFile(
            f.SimulatedName, f.Kind, f.Assets.Sum(a => new FileInfo(a.SourcePath).Length), string.Empty, 0, false,
            f.Assets.Select(a => a.AssetPath).ToArray())).ToArray();
        var manifest = new PackageManifest(packageName, SimulatedVersion, files, isSimulated: true, contentRoot: root, buildPipeline: buildPipelineName);
        var folder = Path.Combine(Application.PersistentDataPath, "Simulate", packageName);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, PackageNames.ManifestFileName(packageName, SimulatedVersion));
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, manifest.ToJson());
        File.Move(temp, path, overwrite: true);
        return path;
    }

    /// <summary>The nearest "content" folder holding "Assets" at or above the app's folder, or null.</summary>
    public static string? FindContentRoot()
    {
        for (var dir = new DirectoryInfo(Application.DataPath); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, PackageLayout.AssetsFolder)))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>Test hook: forgets the content folder setting.</summary>
    public static void Reset() => _contentRoot = null;
}

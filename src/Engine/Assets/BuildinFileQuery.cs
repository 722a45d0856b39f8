using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// The built-in file query over the settings asset "BuildinFileManifest": a file ships with the app exactly when
/// its package and file name are listed; the CRC is not compared (file names carry their content hash). The list
/// is loaded once by <see cref="Initialize"/> (or at the first query) and indexed by package, then file name.
/// Main thread.
/// </summary>
public sealed class BuildinFileQuery : IBuildinFileQuery
{
    private static Dictionary<string, HashSet<string>>? _shared;

    private readonly Dictionary<string, HashSet<string>>? _index;

    /// <summary>A query over the shared list from the app's resources.</summary>
    public BuildinFileQuery()
    {
    }

    /// <summary>A query over a given list (tests, tools).</summary>
    public BuildinFileQuery(BuildinFileManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        _index = Index(manifest);
    }

    /// <summary>True once the shared list is loaded.</summary>
    public static bool IsInitialized => _shared is not null;

    /// <summary>Loads the shared list once; later calls do nothing. A missing asset gives an empty list.</summary>
    public static void Initialize()
    {
        if (_shared is not null)
        {
            return;
        }
        var manifest = SettingsAssets.Load<BuildinFileManifest>(BuildinFileManifest.ResourceName) ?? new BuildinFileManifest();
        _shared = Index(manifest);
    }

    /// <summary>Test hook: forgets the shared list.</summary>
    public static void Reset() => _shared = null;

    public bool Query(string packageName, string fileName, string fileCrc)
    {
        var index = _index;
        if (index is null)
        {
            Initialize();
            index = _shared!;
        }
        return index.TryGetValue(packageName, out var files) && files.Contains(fileName);
    }

    private static Dictionary<string, HashSet<string>> Index(BuildinFileManifest manifest)
    {
        var index = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var entry in manifest.BuildinFiles ?? new List<BuildinFileEntry>())
        {
            if (entry is null || string.IsNullOrEmpty(entry.PackageName) || string.IsNullOrEmpty(entry.FileName))
            {
                continue;
            }
            if (!index.TryGetValue(entry.PackageName, out var files))
            {
                index[entry.PackageName] = files = new HashSet<string>(StringComparer.Ordinal);
            }
            files.Add(entry.FileName);
        }
        return index;
    }
}

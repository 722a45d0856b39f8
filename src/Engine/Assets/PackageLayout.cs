using System.Security.Cryptography;
using System.Text;

namespace Engine.Assets;

/// <summary>
/// How a content folder becomes package files; the package builder and the editor simulation share it, so both
/// see the same assets. Only files under "Assets/" count, hidden files, "*.meta", "README.md" and the ".proto"
/// sources under "Assets/RawProto" (the builder compiles them) left out. Raw files: each file under
/// "Assets/luaScripts/" and "Assets/RawProto/" on its own. Bundles: every other file, one bundle per folder that
/// directly holds it ("Assets/Res/UIPrefab/A.prefab" goes into the bundle of "Assets/Res/UIPrefab"; subfolders get
/// bundles of their own). Stems are the folder or asset path in lower case with every character but letters,
/// digits, '.', '_' and '-' (the '/' too) turned into '_'; a stem taken twice gets a hash of its path appended.
/// Any thread.
/// </summary>
public static class PackageLayout
{
    public const string AssetsFolder = "Assets";
    public const string LuaFolder = "Assets/luaScripts";
    public const string ProtoFolder = "Assets/RawProto";
    public const string BundleExtension = ".bundle";
    public const string RawExtension = ".rawfile";

    /// <summary>".bundle" or ".rawfile".</summary>
    public static string ExtensionOf(ManifestFileKind kind) => kind == ManifestFileKind.Bundle ? BundleExtension : RawExtension;

    /// <summary>True for an asset path that becomes a raw file.</summary>
    public static bool IsRawAsset(string assetPath) =>
        assetPath.StartsWith(LuaFolder + "/", StringComparison.Ordinal) || assetPath.StartsWith(ProtoFolder + "/", StringComparison.Ordinal);

    /// <summary>
    /// The files of a package made from <paramref name="contentRoot"/>, plus extra raw assets made by the build
    /// (the compiled schemas), which win over content files of the same asset path. Throws
    /// <see cref="InvalidDataException"/> for a content file whose path is no usable asset path.
    /// </summary>
    public static IReadOnlyList<PlannedFile> Plan(string contentRoot, IEnumerable<PlannedAsset>? extraRawAssets = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        var assets = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var assetsRoot = Path.Combine(Path.GetFullPath(contentRoot, Engine.Core.Application.DataPath), AssetsFolder);
        if (Directory.Exists(assetsRoot))
        {
            var options = new EnumerationOptions
            {
                RecurseSubdirectories = true,
                AttributesToSkip = FileAttributes.Hidden | FileAttributes.System | FileAttributes.ReparsePoint,
            };
            foreach (var path in Directory.EnumerateFiles(assetsRoot, "*", options))
            {
                var assetPath = AssetsFolder + "/" + Path.GetRelativePath(assetsRoot, path).Replace(Path.DirectorySeparatorChar, '/');
                if (IsLeftOut(assetPath))
                {
                    continue;
                }
                if (!PackageNames.IsSafeAssetPath(assetPath))
                {
                    throw new InvalidDataException($"content file {path}: \"{assetPath}\" is not a usable asset path");
                }
                assets[assetPath] = path;
            }
        }
        foreach (var extra in extraRawAssets ?? Array.Empty<PlannedAsset>())
        {
            if (!PackageNames.IsSafeAssetPath(extra.AssetPath) || !IsRawAsset(extra.AssetPath))
            {
                throw new InvalidDataException($"\"{extra.AssetPath}\" is not an asset path of a raw file");
            }
            assets[extra.AssetPath] = extra.SourcePath;
        }

        var files = new List<PlannedFile>();
        var bundles = new SortedDictionary<string, List<PlannedAsset>>(StringComparer.Ordinal);
        foreach (var (assetPath, source) in assets)
        {
            if (IsRawAsset(assetPath))
            {
                files.Add(new PlannedFile(assetPath, ManifestFileKind.Raw, new[] { new PlannedAsset(assetPath, source) }));
                continue;
            }
            var folder = assetPath[..assetPath.LastIndexOf('/')];
            if (!bundles.TryGetValue(folder, out var list))
            {
                bundles[folder] = list = new List<PlannedAsset>();
            }
            list.Add(new PlannedAsset(assetPath, source));
        }
        foreach (var (folder, list) in bundles)
        {
            files.Add(new PlannedFile(folder, ManifestFileKind.Bundle, list));
        }

        // Stems from paths; the sort keeps them stable from build to build.
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var result = new List<PlannedFile>(files.Count);
        foreach (var file in files.OrderBy(f => f.Kind).ThenBy(f => f.Stem, StringComparer.Ordinal))
        {
            var stem = StemOf(file.Stem);
            if (!taken.Add(stem))
            {
                stem = stem + "_" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(file.Stem)))[..8];
                taken.Add(stem);
            }
            result.Add(file with { Stem = stem });
        }
        return result;
    }

    private static bool IsLeftOut(string assetPath)
    {
        var name = assetPath[(assetPath.LastIndexOf('/') + 1)..];
        return name.StartsWith('.')
            || name.EndsWith(".meta", StringComparison.OrdinalIgnoreCase)
            || name.Equals("README.md", StringComparison.OrdinalIgnoreCase)
            || (assetPath.StartsWith(ProtoFolder + "/", StringComparison.Ordinal) && name.EndsWith(".proto", StringComparison.OrdinalIgnoreCase));
    }

    private static string StemOf(string path)
    {
        var builder = new StringBuilder(path.Length);
        foreach (var c in path.ToLowerInvariant())
        {
            builder.Append(c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '.' or '_' or '-' ? c : '_');
        }
        // A stem never starts with a dot and never holds "..", so it is always a plain file name.
        var stem = builder.ToString();
        while (stem.Contains("..", StringComparison.Ordinal))
        {
            stem = stem.Replace("..", "_.", StringComparison.Ordinal);
        }
        stem = stem.TrimStart('.');
        return stem.Length == 0 ? "_" : stem[..Math.Min(stem.Length, 150)];
    }
}

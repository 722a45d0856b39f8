using System.Security.Cryptography;
using System.Text;

namespace Engine.Assets;

/// <summary>
/// How a content folder becomes package files; the package builder and the editor simulation share it, so both
/// see the same assets. Only files under "Assets/" count, hidden files, "*.meta", "README.md" and the ".proto"
/// sources under "Assets/RawProto" (the builder compiles them) left out;
/// symbolic links are followed while they stay inside the content folder, and one that leaves it, loops or cannot
/// be followed, like a folder that cannot be read, fails the plan naming it. Raw files: each file under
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
            var realContent = ResolveRealPath(Path.GetDirectoryName(assetsRoot)!);
            var realAssets = ResolveRealPath(assetsRoot);
            if (!IsInside(realAssets, realContent))
            {
                throw new InvalidDataException($"content folder {assetsRoot} is a link out of the content folder to {realAssets}");
            }
            Collect(realContent, realAssets, assetsRoot, AssetsFolder, new HashSet<string>(StringComparer.Ordinal) { realAssets }, assets);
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

    /// <summary>
    /// The full path with every symbolic link along it resolved, without a trailing separator; a tail that does
    /// not exist yet is kept as written. Throws <see cref="IOException"/> for a link that cannot be followed.
    /// </summary>
    public static string ResolveRealPath(string path)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        var root = Path.GetPathRoot(full) ?? string.Empty;
        var segments = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var current = root;
        for (var i = 0; i < segments.Length; i++)
        {
            var next = Path.Combine(current, segments[i]);
            var info = new FileInfo(next);
            if (info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true)
                    ?? throw new IOException($"{next}: the link cannot be followed");
                next = ResolveRealPath(target.FullName);
            }
            else if (!info.Exists && !Directory.Exists(next))
            {
                return Path.Combine(segments[i..].Prepend(current).ToArray());
            }
            current = next;
        }
        return current;
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or lies below it (both full, resolved paths).</summary>
    public static bool IsInside(string path, string folder) =>
        path == folder || path.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    // Walks one folder: hidden entries left out, links followed while they stay inside the content folder, every
    // folder that cannot be read a failure that names it. "onPath" holds the real folders being walked: a link back
    // to one of them is a loop.
    private static void Collect(string realContent, string folder, string shownFolder, string assetFolder, HashSet<string> onPath,
        SortedDictionary<string, string> assets)
    {
        FileSystemInfo[] entries;
        try
        {
            entries = new DirectoryInfo(folder).GetFileSystemInfos("*", new EnumerationOptions { IgnoreInaccessible = false, AttributesToSkip = 0 });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"content folder {shownFolder} cannot be read: {e.Message}", e);
        }
        foreach (var entry in entries.OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            if (entry.Name.StartsWith('.'))
            {
                continue;
            }
            var shown = Path.Combine(shownFolder, entry.Name);
            var assetPath = assetFolder + "/" + entry.Name;
            var real = entry.FullName;
            var isFolder = entry is DirectoryInfo;
            if (entry.LinkTarget is not null)
            {
                real = FollowLink(entry, shown, realContent);
                isFolder = Directory.Exists(real);
            }
            if (isFolder)
            {
                if (!onPath.Add(real))
                {
                    throw new InvalidDataException($"content link {shown} loops back to {real}");
                }
                Collect(realContent, real, shown, assetPath, onPath, assets);
                onPath.Remove(real);
                continue;
            }
            if (IsLeftOut(assetPath))
            {
                continue;
            }
            if (!PackageNames.IsSafeAssetPath(assetPath))
            {
                throw new InvalidDataException($"content file {shown}: \"{assetPath}\" is not a usable asset path");
            }
            assets[assetPath] = real;
        }
    }

    private static string FollowLink(FileSystemInfo link, string shown, string realContent)
    {
        string real;
        try
        {
            var target = link.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !(target.Exists || Directory.Exists(target.FullName)))
            {
                throw new IOException($"it points to {link.LinkTarget}, which does not exist");
            }
            real = ResolveRealPath(target.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"content link {shown} cannot be followed: {e.Message}", e);
        }
        if (!IsInside(real, realContent))
        {
            throw new InvalidDataException($"content link {shown} leads out of the content folder to {real}");
        }
        return real;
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

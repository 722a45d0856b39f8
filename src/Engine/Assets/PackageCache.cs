using System.Security.Cryptography;
using System.Text;

namespace Engine.Assets;

/// <summary>
/// A package's cache folder under the data folder: downloaded files stored under their SHA-256 in "files/",
/// downloads in progress in "temp/", manifests by version in "manifests/", and the active version in
/// "active.version". Everything is written to a temporary file first and renamed into place, so a crash never
/// leaves a partial file under a final name. Any thread.
/// </summary>
internal sealed class PackageCache
{
    private const string ActiveVersionFile = "active.version";

    // Hashes of cached files checked (or downloaded) in this run.
    private readonly HashSet<string> _verified = new(StringComparer.Ordinal);

    public PackageCache(string root)
    {
        Root = Path.GetFullPath(root, Engine.Core.Application.DataPath);
    }

    public string Root { get; }

    private string FilesFolder => Path.Combine(Root, "files");

    private string TempFolder => Path.Combine(Root, "temp");

    private string ManifestFolder => Path.Combine(Root, "manifests");

    /// <summary>Where a file of the manifest is (or will be) cached: its hash, never its name.</summary>
    public string PathOf(ManifestFile file) => PackageNames.CombineUnder(FilesFolder, file.Sha256);

    /// <summary>
    /// True when the file is cached with the manifest's size and, the first time this run asks, its SHA-256: a file
    /// changed on disk since it came in is deleted here, so it is fetched again. Files downloaded this run were
    /// checked on their way in.
    /// </summary>
    public bool Holds(ManifestFile file)
    {
        var path = PathOf(file);
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != file.Size)
        {
            return false;
        }
        lock (_verified)
        {
            if (_verified.Contains(file.Sha256))
            {
                return true;
            }
        }
        if (!HasHash(path, file.Sha256))
        {
            Engine.Core.EngineConsole.LogWarning($"{file.Name}: the cached copy no longer matches its SHA-256; it is removed and fetched again");
            TryDelete(path);
            return false;
        }
        lock (_verified)
        {
            _verified.Add(file.Sha256);
        }
        return true;
    }

    /// <summary>True when the file's SHA-256 is the given lower-case hex text; false when it differs or cannot be read.</summary>
    public static bool HasHash(string path, string sha256)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return string.Equals(Convert.ToHexStringLower(SHA256.HashData(stream)), sha256, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Null when the cache's disk has room for <paramref name="bytes"/> more, else the failure text. A disk whose
    /// free space cannot be read does not stop the download.
    /// </summary>
    public string? RefuseForSpace(long bytes)
    {
        if (FreeBytes() is not { } free || bytes <= free)
        {
            return null;
        }
        return $"not enough free space for the download: it needs {Megabytes(bytes)} MB, the cache's disk ({Root}) has {Megabytes(free)} MB free";
    }

    private long? FreeBytes()
    {
        var folder = Root;
        while (!Directory.Exists(folder) && Path.GetDirectoryName(folder) is { } parent)
        {
            folder = parent;
        }
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A fresh temporary path for a download of the file.</summary>
    public string NewTempPath(ManifestFile file)
    {
        Directory.CreateDirectory(TempFolder);
        return PackageNames.CombineUnder(TempFolder, file.Sha256 + "." + Guid.NewGuid().ToString("N") + ".part");
    }

    /// <summary>Moves a checked download into place.</summary>
    public void Commit(string tempPath, ManifestFile file)
    {
        Directory.CreateDirectory(FilesFolder);
        File.Move(tempPath, PathOf(file), overwrite: true);
        lock (_verified)
        {
            _verified.Add(file.Sha256);
        }
    }

    /// <summary>Deletes what a crash mid-download left behind. Call before any download of this run starts.</summary>
    public void DeleteTemporaryFiles()
    {
        if (!Directory.Exists(TempFolder))
        {
            return;
        }
        foreach (var path in Directory.EnumerateFiles(TempFolder))
        {
            TryDelete(path);
        }
    }

    public string? ReadActiveVersion()
    {
        var path = Path.Combine(Root, ActiveVersionFile);
        if (!File.Exists(path))
        {
            return null;
        }
        var text = File.ReadAllText(path, Encoding.UTF8).Trim();
        return PackageNames.IsSafeVersion(text) ? text : null;
    }

    public void WriteActiveVersion(string version) => WriteAtomically(Path.Combine(Root, ActiveVersionFile), Encoding.UTF8.GetBytes(version));

    public byte[]? ReadManifest(string packageName, string version)
    {
        var path = PackageNames.CombineUnder(ManifestFolder, PackageNames.ManifestFileName(packageName, version));
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public void StoreManifest(string packageName, string version, byte[] json) =>
        WriteAtomically(PackageNames.CombineUnder(ManifestFolder, PackageNames.ManifestFileName(packageName, version)), json);

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // Left for the next start's clean-up.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }
}

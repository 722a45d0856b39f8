using System.IO.Compression;
using System.Text;

namespace Engine.Assets;

/// <summary>
/// Writes a package version into a folder: each planned file (a bundle as a zip archive of its assets keyed by asset
/// path, a raw file as a copy), passed through the build hook when one is given, stored as
/// "&lt;stem&gt;.&lt;first 16 hex digits of its SHA-256&gt;.&lt;bundle|rawfile&gt;", then the manifest and last the version file.
/// Files already in the folder stay (a content server folder holds several versions). Same input, same bytes.
/// Build time; any thread.
/// </summary>
public sealed class PackageWriter
{
    // Zip entries carry a fixed time so that a rebuild of unchanged content gives the same files and hashes.
    private static readonly DateTimeOffset _entryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static readonly HashSet<string> _storedExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".png", ".jpg", ".jpeg", ".mp3", ".ogg", ".zip", ".bundle",
    };

    private readonly string _packageName;
    private readonly string _version;
    private readonly string _outputFolder;
    private readonly IEncryptionServices? _encryption;

    public PackageWriter(string packageName, string packageVersion, string outputFolder, IEncryptionServices? encryption = null)
    {
        if (!PackageNames.IsSafeFileName(packageName))
        {
            throw new ArgumentException($"\"{packageName}\" is not a usable package name", nameof(packageName));
        }
        if (!PackageNames.IsSafeVersion(packageVersion))
        {
            throw new ArgumentException($"\"{packageVersion}\" is not a usable package version", nameof(packageVersion));
        }
        ArgumentException.ThrowIfNullOrEmpty(outputFolder);
        _packageName = packageName;
        _version = packageVersion;
        _outputFolder = Path.GetFullPath(outputFolder, Engine.Core.Application.DataPath);
        _encryption = encryption;
    }

    /// <summary>
    /// The most a stored file may hold: the app reads a whole file into one array. An asset in a bundle may hold at
    /// most <see cref="MaxBundleAssetBytes"/>, what the bundle reader accepts.
    /// </summary>
    public static long MaxStoredFileBytes => Array.MaxLength;

    /// <summary>The most one asset inside a bundle may hold.</summary>
    public const long MaxBundleAssetBytes = ZipAssetBundle.MaxAssetBytes;

    /// <summary>
    /// Writes the files, the manifest and the version file; returns the manifest. The build hook is called once per
    /// file with its stem and extension as the bundle name; a hook that reports "encrypted" without bytes, or that
    /// fails (not encrypted and no bytes), fails the build. Everything is written into a staging folder beside the
    /// package and renamed into place only once every file is complete, the version file last, so a build that fails
    /// or is cut short never changes what an earlier build published. Memory stays flat whatever the file sizes.
    /// </summary>
    public PackageManifest Write(IReadOnlyList<PlannedFile> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        CheckSources(files);
        Directory.CreateDirectory(_outputFolder);
        var staging = Path.Combine(_outputFolder, ".staging-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(staging);
        try
        {
            var written = new List<ManifestFile>(files.Count);
            foreach (var file in files)
            {
                written.Add(WriteFile(file, staging));
            }
            var manifest = new PackageManifest(_packageName, _version, written);
            var manifestName = PackageNames.ManifestFileName(_packageName, _version);
            var versionName = PackageNames.VersionFileName(_packageName);
            File.WriteAllBytes(Path.Combine(staging, manifestName), manifest.ToJson());
            File.WriteAllBytes(Path.Combine(staging, versionName), Encoding.UTF8.GetBytes(_version));
            foreach (var file in written)
            {
                MoveIntoPlace(staging, file.Name);
            }
            MoveIntoPlace(staging, manifestName);
            MoveIntoPlace(staging, versionName);
            return manifest;
        }
        finally
        {
            Directory.Delete(staging, recursive: true);
        }
    }

    // A rename within one folder is atomic: a reader sees the old file or the new one, never a part.
    private void MoveIntoPlace(string staging, string name) =>
        File.Move(Path.Combine(staging, name), Path.Combine(_outputFolder, name), overwrite: true);

    private static void CheckSources(IReadOnlyList<PlannedFile> files)
    {
        foreach (var file in files)
        {
            foreach (var asset in file.Assets)
            {
                long length;
                try
                {
                    // Opened here so that an unreadable file stops the build before anything is written.
                    using var source = new FileStream(asset.SourcePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
                    length = source.Length;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new IOException($"{asset.SourcePath}: cannot be read: {e.Message}", e);
                }
                var limit = file.Kind == ManifestFileKind.Bundle ? MaxBundleAssetBytes : MaxStoredFileBytes - 16;
                if (length > limit)
                {
                    throw new InvalidDataException(
                        $"{asset.SourcePath} ({asset.AssetPath}) is {length} bytes, over the limit of {limit} bytes for " +
                        (file.Kind == ManifestFileKind.Bundle ? "an asset in a bundle" : "a raw file"));
                }
            }
        }
    }

    private ManifestFile WriteFile(PlannedFile file, string staging)
    {
        var extension = PackageLayout.ExtensionOf(file.Kind);
        var bundleName = file.Stem + extension;
        var plainPath = file.Assets[0].SourcePath;
        if (file.Kind == ManifestFileKind.Bundle)
        {
            plainPath = Path.Combine(staging, bundleName);
            WriteBundle(plainPath, file.Assets);
        }
        var storedPath = Path.Combine(staging, bundleName + ".stored");
        bool encrypted;
        long length;
        string sha;
        uint crc;
        using (var target = new FileStream(storedPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
        using (var hashing = new HashingWriteStream(target))
        {
            encrypted = Store(new EncryptFileInfo { BundleName = bundleName, FileLoadPath = plainPath }, hashing);
            hashing.Flush();
            length = hashing.Length;
            (sha, crc) = hashing.Finish();
        }
        if (file.Kind == ManifestFileKind.Bundle)
        {
            File.Delete(plainPath);
        }
        if (length > MaxStoredFileBytes)
        {
            throw new InvalidDataException($"{bundleName} is {length} bytes once built, over the limit of {MaxStoredFileBytes} bytes for a package file");
        }
        var name = file.Stem + "." + sha[..16] + extension;
        File.Move(storedPath, Path.Combine(staging, name), overwrite: true);
        return new ManifestFile(name, file.Kind, length, sha, crc, encrypted, file.Assets.Select(a => a.AssetPath).ToArray());
    }

    // The bytes to store for one plain file, through the build hook when there is one; true when layered.
    private bool Store(EncryptFileInfo info, Stream output)
    {
        switch (_encryption)
        {
            case null:
                CopyPlain(info.FileLoadPath, output);
                return false;
            case IStreamEncryptionServices streaming:
                return streaming.Encrypt(info, output);
        }
        var result = _encryption.Encrypt(info);
        if (result.EncryptedData is null)
        {
            throw new InvalidDataException(result.Encrypted
                ? $"{info.BundleName}: the build hook reported it encrypted but gave no bytes"
                : $"{info.BundleName}: the build hook could not layer it ({info.FileLoadPath}); see the error above");
        }
        output.Write(result.EncryptedData);
        return result.Encrypted;
    }

    private static void CopyPlain(string path, Stream output)
    {
        using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        source.CopyTo(output);
    }

    private static void WriteBundle(string path, IReadOnlyList<PlannedAsset> assets)
    {
        using var output = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        using var archive = new ZipArchive(output, ZipArchiveMode.Create);
        foreach (var asset in assets.OrderBy(a => a.AssetPath, StringComparer.Ordinal))
        {
            var level = _storedExtensions.Contains(Path.GetExtension(asset.AssetPath)) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
            var entry = archive.CreateEntry(asset.AssetPath, level);
            entry.LastWriteTime = _entryTime;
            using var target = entry.Open();
            using var source = File.OpenRead(asset.SourcePath);
            source.CopyTo(target);
        }
    }
}

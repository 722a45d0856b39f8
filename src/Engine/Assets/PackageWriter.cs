using System.IO.Compression;
using System.Security.Cryptography;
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
    /// Writes the files, the manifest and the version file; returns the manifest. The build hook is called once per
    /// file with its stem and extension as the bundle name; a hook that reports "encrypted" without bytes fails the build.
    /// </summary>
    public PackageManifest Write(IReadOnlyList<PlannedFile> files)
    {
        ArgumentNullException.ThrowIfNull(files);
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
            File.WriteAllBytes(Path.Combine(_outputFolder, PackageNames.ManifestFileName(_packageName, _version)), manifest.ToJson());
            File.WriteAllBytes(Path.Combine(_outputFolder, PackageNames.VersionFileName(_packageName)), Encoding.UTF8.GetBytes(_version));
            return manifest;
        }
        finally
        {
            Directory.Delete(staging, recursive: true);
        }
    }

    private ManifestFile WriteFile(PlannedFile file, string staging)
    {
        var extension = PackageLayout.ExtensionOf(file.Kind);
        var plainPath = Path.Combine(staging, file.Stem + extension);
        if (file.Kind == ManifestFileKind.Bundle)
        {
            WriteBundle(plainPath, file.Assets);
        }
        else
        {
            File.Copy(file.Assets[0].SourcePath, plainPath);
        }
        byte[] stored;
        var encrypted = false;
        if (_encryption is not null)
        {
            var result = _encryption.Encrypt(new EncryptFileInfo { BundleName = file.Stem + extension, FileLoadPath = plainPath });
            if (result.Encrypted && result.EncryptedData is null)
            {
                throw new InvalidDataException($"{file.Stem}{extension}: the build hook reported it encrypted but gave no bytes");
            }
            stored = result.EncryptedData ?? File.ReadAllBytes(plainPath);
            encrypted = result.Encrypted;
        }
        else
        {
            stored = File.ReadAllBytes(plainPath);
        }
        var sha = Convert.ToHexStringLower(SHA256.HashData(stored));
        var name = file.Stem + "." + sha[..16] + extension;
        File.WriteAllBytes(Path.Combine(_outputFolder, name), stored);
        return new ManifestFile(name, file.Kind, stored.Length, sha, Crc32.Compute(stored), encrypted,
            file.Assets.Select(a => a.AssetPath).ToArray());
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

using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// The list of a package version's files ("&lt;package&gt;_&lt;version&gt;.json"): every file's name, kind, size,
/// SHA-256, CRC-32, encrypted mark and asset paths. Parsed only through <see cref="Parse"/>, which checks every
/// field, so a manifest in memory never holds a name that could act as a path. Immutable; any thread.
/// </summary>
public sealed class PackageManifest
{
    /// <summary>The format this code reads and writes.</summary>
    public const int FormatVersion = 1;

    /// <summary>The largest manifest accepted, in bytes.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    private readonly Dictionary<string, ManifestFile> _byName;
    private readonly Dictionary<string, ManifestFile> _byAsset;

    public PackageManifest(string packageName, string packageVersion, IReadOnlyList<ManifestFile> files,
        bool isSimulated = false, string? contentRoot = null, string buildPipeline = "")
    {
        ArgumentNullException.ThrowIfNull(files);
        PackageName = packageName;
        PackageVersion = packageVersion;
        Files = files;
        IsSimulated = isSimulated;
        ContentRoot = contentRoot;
        BuildPipeline = buildPipeline;
        _byName = new Dictionary<string, ManifestFile>(StringComparer.Ordinal);
        _byAsset = new Dictionary<string, ManifestFile>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (!_byName.TryAdd(file.Name, file))
            {
                throw new InvalidDataException($"file name \"{file.Name}\" appears twice");
            }
            foreach (var asset in file.Assets)
            {
                if (!_byAsset.TryAdd(asset, file))
                {
                    throw new InvalidDataException($"asset \"{asset}\" is listed in both {_byAsset[asset].Name} and {file.Name}");
                }
            }
        }
    }

    public string PackageName { get; }

    public string PackageVersion { get; }

    public IReadOnlyList<ManifestFile> Files { get; }

    /// <summary>True for the editor simulation's manifest: assets are read from <see cref="ContentRoot"/> directly.</summary>
    public bool IsSimulated { get; }

    /// <summary>The content folder of a simulated manifest; null otherwise.</summary>
    public string? ContentRoot { get; }

    /// <summary>The build pipeline name a simulated build was made for; empty otherwise.</summary>
    public string BuildPipeline { get; }

    /// <summary>Every asset path the package holds.</summary>
    public IEnumerable<string> AssetPaths => _byAsset.Keys;

    public bool TryGetFile(string fileName, out ManifestFile file) => _byName.TryGetValue(fileName, out file!);

    /// <summary>The file that holds an asset path (exact text).</summary>
    public bool TryGetFileOfAsset(string assetPath, out ManifestFile file) => _byAsset.TryGetValue(assetPath, out file!);

    /// <summary>
    /// Reads and checks a manifest. <paramref name="source"/> names it in errors; when given, the package name and
    /// version must match. Throws <see cref="InvalidDataException"/> naming the source and the cause.
    /// </summary>
    public static PackageManifest Parse(ReadOnlySpan<byte> json, string source, string? expectedPackage = null,
        string? expectedVersion = null) =>
        PackageManifestReader.Read(json, source, expectedPackage, expectedVersion);

    /// <summary>The manifest as indented UTF-8 JSON, files and assets in list order.</summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("formatVersion", FormatVersion);
            w.WriteString("packageName", PackageName);
            w.WriteString("packageVersion", PackageVersion);
            if (IsSimulated)
            {
                w.WriteBoolean("simulated", true);
                w.WriteString("contentRoot", ContentRoot);
                w.WriteString("buildPipeline", BuildPipeline);
            }
            w.WriteStartArray("files");
            foreach (var f in Files)
            {
                w.WriteStartObject();
                w.WriteString("name", f.Name);
                w.WriteString("kind", f.Kind == ManifestFileKind.Bundle ? "bundle" : "raw");
                w.WriteNumber("size", f.Size);
                w.WriteString("sha256", f.Sha256);
                w.WriteNumber("crc32", f.Crc32);
                w.WriteBoolean("encrypted", f.Encrypted);
                w.WriteStartArray("assets");
                foreach (var a in f.Assets)
                {
                    w.WriteStringValue(a);
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}

using System.Text.Json;

namespace Engine.Assets;

/// <summary>Reads a manifest and checks every field; every error names the source and, where it can, the file.</summary>
internal static class PackageManifestReader
{
    public static PackageManifest Read(ReadOnlySpan<byte> json, string source, string? expectedPackage, string? expectedVersion)
    {
        if (json.Length > PackageManifest.MaxBytes)
        {
            throw Bad(source, $"larger than {PackageManifest.MaxBytes} bytes");
        }
        JsonDocument doc;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 16 });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException e)
        {
            throw Bad(source, "damaged (not valid JSON: " + e.Message + ")");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Bad(source, "damaged (the top level is not an object)");
            }
            var format = Number(root, "formatVersion", source);
            if (format != PackageManifest.FormatVersion)
            {
                throw Bad(source, $"format {format} is not supported (this build reads format {PackageManifest.FormatVersion})");
            }
            var package = Text(root, "packageName", source);
            if (!PackageNames.IsSafeFileName(package) || (expectedPackage is not null && package != expectedPackage))
            {
                throw Bad(source, $"package name \"{package}\" is not the expected \"{expectedPackage}\"");
            }
            var version = Text(root, "packageVersion", source);
            if (!PackageNames.IsSafeVersion(version) || (expectedVersion is not null && version != expectedVersion))
            {
                throw Bad(source, $"package version \"{version}\" is not the expected \"{expectedVersion}\"");
            }
            var simulated = root.TryGetProperty("simulated", out var sim) && sim.ValueKind == JsonValueKind.True;
            string? contentRoot = null;
            var pipeline = string.Empty;
            if (simulated)
            {
                contentRoot = Text(root, "contentRoot", source);
                pipeline = Text(root, "buildPipeline", source);
                if (!Path.IsPathFullyQualified(contentRoot))
                {
                    throw Bad(source, "the simulated content root is not an absolute path");
                }
            }
            if (!root.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Array)
            {
                throw Bad(source, "damaged (\"files\" is missing or not an array)");
            }
            var list = new List<ManifestFile>(files.GetArrayLength());
            var index = 0;
            foreach (var entry in files.EnumerateArray())
            {
                list.Add(ReadFile(entry, source, index++, simulated));
            }
            try
            {
                return new PackageManifest(package, version, list, simulated, contentRoot, pipeline);
            }
            catch (InvalidDataException e)
            {
                throw Bad(source, e.Message);
            }
        }
    }

    // The error location ("file 3 (\"name\"): ") is built only on a failure: a manifest has up to 100,000 entries.
    private static ManifestFile ReadFile(JsonElement entry, string source, int index, bool simulated)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw Bad(source, $"file {index} is not an object");
        }
        var name = Text(entry, "name", source, index, null);
        if (!PackageNames.IsSafeFileName(name))
        {
            throw Bad(source, Where(index, name) + "the name is not a plain file name (separators and \"..\" are refused)");
        }
        if (!entry.TryGetProperty("kind", out var kindElement) || kindElement.ValueKind != JsonValueKind.String)
        {
            throw Bad(source, Where(index, name) + "\"kind\" is missing or not a text");
        }
        var kind = kindElement.ValueEquals("bundle") ? ManifestFileKind.Bundle
            : kindElement.ValueEquals("raw") ? ManifestFileKind.Raw
            : throw Bad(source, $"{Where(index, name)}kind \"{kindElement.GetString()}\" is neither \"bundle\" nor \"raw\"");
        var size = Number(entry, "size", source, index, name);
        if (size < 0)
        {
            throw Bad(source, Where(index, name) + "negative size");
        }
        var sha = Text(entry, "sha256", source, index, name);
        if (!(simulated && sha.Length == 0) && !IsLowerHex(sha, 64))
        {
            throw Bad(source, Where(index, name) + "\"sha256\" is not 64 lower-case hex digits");
        }
        var crc = Number(entry, "crc32", source, index, name);
        if (crc is < 0 or > uint.MaxValue)
        {
            throw Bad(source, Where(index, name) + "\"crc32\" is not a 32-bit unsigned number");
        }
        var encrypted = entry.TryGetProperty("encrypted", out var enc) && enc.ValueKind == JsonValueKind.True;
        if (!entry.TryGetProperty("assets", out var assetsElement) || assetsElement.ValueKind != JsonValueKind.Array)
        {
            throw Bad(source, Where(index, name) + "\"assets\" is missing or not an array");
        }
        var assets = new string[assetsElement.GetArrayLength()];
        var count = 0;
        foreach (var a in assetsElement.EnumerateArray())
        {
            var path = a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            if (!PackageNames.IsSafeAssetPath(path))
            {
                throw Bad(source, $"{Where(index, name)}asset path \"{path}\" is not a relative path of plain segments");
            }
            assets[count++] = path;
        }
        if (kind == ManifestFileKind.Raw && assets.Length != 1)
        {
            throw Bad(source, Where(index, name) + "a raw file must hold exactly one asset path");
        }
        return new ManifestFile(name, kind, size, sha, (uint)crc, encrypted, assets);
    }

    private static string Where(int index, string? name) =>
        index < 0 ? string.Empty : name is null ? $"file {index}: " : $"file {index} (\"{name}\"): ";

    private static string Text(JsonElement obj, string field, string source, int index = -1, string? name = null) =>
        obj.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw Bad(source, $"{Where(index, name)}\"{field}\" is missing or not a text");

    private static long Number(JsonElement obj, string field, string source, int index = -1, string? name = null) =>
        obj.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)
            ? n
            : throw Bad(source, $"{Where(index, name)}\"{field}\" is missing or not a whole number");

    private static bool IsLowerHex(string text, int length)
    {
        if (text.Length != length)
        {
            return false;
        }
        foreach (var c in text)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f')))
            {
                return false;
            }
        }
        return true;
    }

    private static InvalidDataException Bad(string source, string cause) => new($"manifest {source}: {cause}");
}

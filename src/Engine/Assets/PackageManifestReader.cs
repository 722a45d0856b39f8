/*
 * Turns manifest bytes into a checked PackageManifest in two stages. ReadRoot first walks the
 * tokens and collects loosely typed fields into RootFields and FileFields, where null stands for a
 * value that is absent or of the wrong JSON type. Read then judges those fields, passes each file
 * entry to Check, and hands the result to the PackageManifest constructor, which finds duplicate
 * names. The token helpers share one reader by reference and rely on a common rule: each leaves it
 * on the last token of the value it consumed, so the next advance lands on the following property
 * or item. No state outlives a call.
 */
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// Reads a manifest and checks every field; every error names the source and, where it can, the file. The JSON is
/// read in one forward pass without a document tree, so a manifest of 100,000 files costs its own objects and no
/// pooled buffers of its size; the fields are checked after the pass, the package's before the files', in order.
/// </summary>
internal static class PackageManifestReader
{
    /// <summary>
    /// A null expected name or version means that any well-formed one is accepted. JSON errors and
    /// the constructor's duplicate errors are both rewrapped, so callers see InvalidDataException
    /// with the source in its text.
    /// </summary>
    public static PackageManifest Read(ReadOnlySpan<byte> json, string source, string? expectedPackage, string? expectedVersion)
    {
        // Checked before parsing, so an oversized input costs no token pass and no field objects.
        if (json.Length > PackageManifest.MaxBytes)
        {
            throw Bad(source, $"larger than {PackageManifest.MaxBytes} bytes");
        }
        RootFields? root;
        try
        {
            root = ReadRoot(json);
        }
        catch (JsonException e)
        {
            throw Bad(source, "damaged (not valid JSON: " + e.Message + ")");
        }
        if (root is null)
        {
            throw Bad(source, "damaged (the top level is not an object)");
        }
        // Null covers both an absent field and one of the wrong type, hence the shared "missing or
        // not" wording. The format is judged before the other fields, so a manifest of another
        // format is reported as such and not as one with missing fields.
        var format = root.Format ?? throw Missing(source, -1, null, "formatVersion", "a whole number");
        if (format != PackageManifest.FormatVersion)
        {
            throw Bad(source, $"format {format} is not supported (this build reads format {PackageManifest.FormatVersion})");
        }
        var package = root.Package ?? throw Missing(source, -1, null, "packageName", "a text");
        if (!PackageNames.IsSafeFileName(package) || (expectedPackage is not null && package != expectedPackage))
        {
            throw Bad(source, $"package name \"{package}\" is not the expected \"{expectedPackage}\"");
        }
        var version = root.Version ?? throw Missing(source, -1, null, "packageVersion", "a text");
        if (!PackageNames.IsSafeVersion(version) || (expectedVersion is not null && version != expectedVersion))
        {
            throw Bad(source, $"package version \"{version}\" is not the expected \"{expectedVersion}\"");
        }
        string? contentRoot = null;
        var pipeline = string.Empty;
        // The content root and pipeline are required and kept for a simulated manifest alone; in
        // any other they are ignored even when present, and the manifest gets null and an empty
        // text.
        if (root.Simulated)
        {
            contentRoot = root.ContentRoot ?? throw Missing(source, -1, null, "contentRoot", "a text");
            pipeline = root.BuildPipeline ?? throw Missing(source, -1, null, "buildPipeline", "a text");
            if (!Path.IsPathFullyQualified(contentRoot))
            {
                throw Bad(source, "the simulated content root is not an absolute path");
            }
        }
        // An empty array passes and gives a manifest without files; null means the property was
        // absent or held something other than an array.
        var files = root.Files ?? throw Bad(source, "damaged (\"files\" is missing or not an array)");
        var list = new List<ManifestFile>(files.Count);
        for (var index = 0; index < files.Count; index++)
        {
            list.Add(Check(files[index], source, index, root.Simulated));
        }
        // The constructor refuses a file name or asset path that appears twice, but does not know
        // the source; catching its exception here adds that prefix.
        try
        {
            return new PackageManifest(package, version, list, root.Simulated, contentRoot, pipeline);
        }
        catch (InvalidDataException e)
        {
            throw Bad(source, e.Message);
        }
    }

    // The error location ("file 3 (\"name\"): ") is built only on a failure.
    private static ManifestFile Check(in FileFields entry, string source, int index, bool simulated)
    {
        // Must come first: a placeholder for a non-object item has no fields, and would otherwise
        // be reported as missing its name.
        if (!entry.IsObject)
        {
            throw Bad(source, $"file {index} is not an object");
        }
        var name = entry.Name ?? throw Missing(source, index, null, "name", "a text");
        if (!PackageNames.IsSafeFileName(name))
        {
            throw Bad(source, Where(index, name) + "the name is not a plain file name (separators and \"..\" are refused)");
        }
        // The last arm handles None, which stands for both an absent kind and one that is not a
        // text.
        var kind = entry.Kind switch
        {
            KindText.Bundle => ManifestFileKind.Bundle,
            KindText.Raw => ManifestFileKind.Raw,
            KindText.Other => throw Bad(source, $"{Where(index, name)}kind \"{entry.OtherKind}\" is neither \"bundle\" nor \"raw\""),
            _ => throw Missing(source, index, name, "kind", "a text"),
        };
        var size = entry.Size ?? throw Missing(source, index, name, "size", "a whole number");
        if (size < 0)
        {
            throw Bad(source, Where(index, name) + "negative size");
        }
        var sha = entry.Sha256 ?? throw Missing(source, index, name, "sha256", "a text");
        // A simulated manifest may leave the hash empty, though the field itself must still be
        // present. A hash that is not empty has to pass the full check even there.
        if (!(simulated && sha.Length == 0) && !IsLowerHex(sha, 64))
        {
            throw Bad(source, Where(index, name) + "\"sha256\" is not 64 lower-case hex digits");
        }
        var crc = entry.Crc32 ?? throw Missing(source, index, name, "crc32", "a whole number");
        // The value is held as a long up to here, so 4294967296 or -1 is refused instead of
        // wrapping in the cast to uint below.
        if (crc is < 0 or > uint.MaxValue)
        {
            throw Bad(source, Where(index, name) + "\"crc32\" is not a 32-bit unsigned number");
        }
        var assets = entry.Assets ?? throw Bad(source, Where(index, name) + "\"assets\" is missing or not an array");
        foreach (var path in assets)
        {
            if (!PackageNames.IsSafeAssetPath(path))
            {
                throw Bad(source, $"{Where(index, name)}asset path \"{path}\" is not a relative path of plain segments");
            }
        }
        // A bundle may hold any number of assets, including none; a raw file is stored as the
        // asset itself, so it maps to exactly one path.
        if (kind == ManifestFileKind.Raw && assets.Length != 1)
        {
            throw Bad(source, Where(index, name) + "a raw file must hold exactly one asset path");
        }
        return new ManifestFile(name, kind, size, sha, (uint)crc, entry.Encrypted, assets);
    }

    /// <summary>The root object's fields, or null when the top level is another value. Throws <see cref="JsonException"/> on broken JSON.</summary>
    private static RootFields? ReadRoot(ReadOnlySpan<byte> json)
    {
        // The deepest part this format uses is an assets array at depth 4 (root, files, file,
        // assets). Unknown properties may nest further, but going past 16 raises a JsonException,
        // which Read reports as damage.
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 16 });
        if (!reader.Read())
        {
            throw new JsonException("no value");
        }
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            // Walks through a top-level array to its end, so that broken JSON inside it is
            // reported as invalid JSON and not as a wrong top level.
            reader.Skip();
            return null;
        }
        var root = new RootFields();
        // A repeated property overwrites the earlier value, so the last one counts, even when it
        // is of the wrong type and resets the field to null. Unknown properties are passed over
        // without an error.
        while (NextProperty(ref reader))
        {
            if (reader.ValueTextEquals("formatVersion"u8))
            {
                root.Format = WholeNumber(ref reader);
            }
            else if (reader.ValueTextEquals("packageName"u8))
            {
                root.Package = Text(ref reader);
            }
            else if (reader.ValueTextEquals("packageVersion"u8))
            {
                root.Version = Text(ref reader);
            }
            else if (reader.ValueTextEquals("simulated"u8))
            {
                root.Simulated = IsTrue(ref reader);
            }
            else if (reader.ValueTextEquals("contentRoot"u8))
            {
                root.ContentRoot = Text(ref reader);
            }
            else if (reader.ValueTextEquals("buildPipeline"u8))
            {
                root.BuildPipeline = Text(ref reader);
            }
            else if (reader.ValueTextEquals("files"u8))
            {
                root.Files = Files(ref reader);
            }
            else
            {
                Skip(ref reader);
            }
        }
        return root;
    }

    /// <summary>
    /// Expects the reader on the "files" property name. Returns null when the value is not an
    /// array, after skipping it so that the root loop can go on.
    /// </summary>
    private static List<FileFields>? Files(ref Utf8JsonReader reader)
    {
        Advance(ref reader);
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            return null;
        }
        var files = new List<FileFields>();
        while (Advance(ref reader) != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                // The placeholder keeps list positions equal to array positions: for [{...}, 7],
                // Check reports file 1 as not an object.
                files.Add(default);
                continue;
            }
            // FileFields is a struct, so the entry is filled completely before Add copies it into
            // the list; later changes to this local would not reach the list.
            var entry = new FileFields { IsObject = true };
            while (NextProperty(ref reader))
            {
                if (reader.ValueTextEquals("name"u8))
                {
                    entry.Name = Text(ref reader);
                }
                else if (reader.ValueTextEquals("kind"u8))
                {
                    Advance(ref reader);
                    // Compares the raw UTF-8 bytes, so the two known kinds allocate no string per
                    // file. The text is fetched only for an unknown kind, to be quoted in the
                    // error Check raises.
                    entry.Kind = reader.TokenType != JsonTokenType.String ? KindText.None
                        : reader.ValueTextEquals("bundle"u8) ? KindText.Bundle
                        : reader.ValueTextEquals("raw"u8) ? KindText.Raw
                        : KindText.Other;
                    entry.OtherKind = entry.Kind == KindText.Other ? reader.GetString() : null;
                    // Does nothing on a text, but passes over an object or array given as the
                    // kind, whose inner tokens would otherwise be taken for properties of the
                    // file.
                    reader.Skip();
                }
                else if (reader.ValueTextEquals("size"u8))
                {
                    entry.Size = WholeNumber(ref reader);
                }
                else if (reader.ValueTextEquals("sha256"u8))
                {
                    entry.Sha256 = Text(ref reader);
                }
                else if (reader.ValueTextEquals("crc32"u8))
                {
                    entry.Crc32 = WholeNumber(ref reader);
                }
                else if (reader.ValueTextEquals("encrypted"u8))
                {
                    entry.Encrypted = IsTrue(ref reader);
                }
                else if (reader.ValueTextEquals("assets"u8))
                {
                    entry.Assets = Assets(ref reader);
                }
                else
                {
                    Skip(ref reader);
                }
            }
            files.Add(entry);
        }
        return files;
    }

    // A non-text item is kept as a null entry, which the path check refuses.
    private static string[]? Assets(ref Utf8JsonReader reader)
    {
        Advance(ref reader);
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            return null;
        }
        var first = Advance(ref reader);
        if (first == JsonTokenType.EndArray)
        {
            return [];
        }
        var one = ItemText(ref reader)!;
        // A single-item array returns here without a growing list, which saves an allocation for
        // each file with one asset.
        if (Advance(ref reader) == JsonTokenType.EndArray)
        {
            return [one];
        }
        var items = new List<string> { one };
        // The reader already stands on the second item, so the body runs before the next advance.
        // For ["a","b","c"], "a" is held in the first local, the test above moved to "b", and the
        // loop adds "b" and "c".
        do
        {
            items.Add(ItemText(ref reader)!);
        }
        while (Advance(ref reader) != JsonTokenType.EndArray);
        return items.ToArray();
    }

    /// <summary>
    /// Reads the value the reader already stands on, unlike Text, which first advances from a
    /// property name. A nested array or object is skipped whole and counts as one null.
    /// </summary>
    private static string? ItemText(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            return reader.GetString();
        }
        reader.Skip();
        return null;
    }

    /// <summary>Moves to the next property name of the current object; false at its end.</summary>
    private static bool NextProperty(ref Utf8JsonReader reader) => Advance(ref reader) == JsonTokenType.PropertyName;

    /// <summary>
    /// Turns running out of data into a JsonException, so the loops waiting for an end token cannot
    /// spin on a truncated manifest.
    /// </summary>
    private static JsonTokenType Advance(ref Utf8JsonReader reader) =>
        reader.Read() ? reader.TokenType : throw new JsonException("the data ends inside a value");

    private static string? Text(ref Utf8JsonReader reader)
    {
        Advance(ref reader);
        return ItemText(ref reader);
    }

    /// <summary>
    /// Gives null for a fraction such as 1.5, for a number outside the range of a long, and for
    /// digits in quotes; the caller reports all of these as missing or not a whole number.
    /// </summary>
    private static long? WholeNumber(ref Utf8JsonReader reader)
    {
        Advance(ref reader);
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var n))
        {
            return n;
        }
        reader.Skip();
        return null;
    }

    /// <summary>
    /// Anything but the literal true counts as false, including the text "true" and null, and
    /// raises no error. An absent property gives the same result through the field's default.
    /// </summary>
    private static bool IsTrue(ref Utf8JsonReader reader)
    {
        Advance(ref reader);
        var value = reader.TokenType == JsonTokenType.True;
        reader.Skip();
        return value;
    }

    private static void Skip(ref Utf8JsonReader reader)
    {
        Advance(ref reader);
        reader.Skip();
    }

    /// <summary>
    /// An index of -1 marks a field of the root and gives no location. Index 3 gives "file 3: "
    /// while the name is still unknown, and the name in quotes is added once it has been read.
    /// </summary>
    private static string Where(int index, string? name) =>
        index < 0 ? string.Empty : name is null ? $"file {index}: " : $"file {index} (\"{name}\"): ";

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write it after "?? throw".
    /// </summary>
    private static InvalidDataException Missing(string source, int index, string? name, string field, string what) =>
        Bad(source, $"{Where(index, name)}\"{field}\" is missing or not {what}");

    /// <summary>
    /// Upper-case digits are refused too, so a hash has one spelling and can be compared as plain
    /// text.
    /// </summary>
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

    private enum KindText : byte
    {
        /// <summary>
        /// Has to stay the zero value: an entry whose kind was never read holds it by default, and
        /// Check treats it as missing.
        /// </summary>
        None,
        Bundle,
        Raw,
        Other,
    }

    /// <summary>
    /// A class, so that ReadRoot can return null for a top level that is not an object. Nullable
    /// fields keep "absent" apart from real values such as 0.
    /// </summary>
    private sealed class RootFields
    {
        public long? Format;
        public string? Package;
        public string? Version;
        public bool Simulated;
        public string? ContentRoot;
        public string? BuildPipeline;
        public List<FileFields>? Files;
    }

    /// <summary>
    /// A struct, so the list stores entries inline and a large manifest needs no extra object per
    /// file. Its default value has IsObject false, which is how a non-object item is marked.
    /// </summary>
    private struct FileFields
    {
        public bool IsObject;
        public string? Name;
        public KindText Kind;
        public string? OtherKind;
        public long? Size;
        public string? Sha256;
        public long? Crc32;
        public bool Encrypted;
        public string[]? Assets;
    }
}

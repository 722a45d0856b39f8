/*
 * Merges the files of a freshly built package into a JSON list that may also hold other packages,
 * and replaces the list on disk in one step.
 */
using System.Text.Json;
using Engine.Assets;

namespace PackageBuilder;

/// <summary>Writes the app's settings asset "BuildinFileManifest": every file of the package, beside the entries of other packages already listed.</summary>
public static class BuildinManifestWriter
{
    private static readonly JsonSerializerOptions _options = new() { WriteIndented = true, PropertyNameCaseInsensitive = true };

    public static void Write(string path, PackageManifest manifest)
    {
        var full = Path.GetFullPath(path);
        var list = new BuildinFileManifest();
        if (File.Exists(full))
        {
            try
            {
                // A file holding only the JSON literal null deserializes to null, which is treated
                // as an empty list.
                list = JsonSerializer.Deserialize<BuildinFileManifest>(File.ReadAllBytes(full), _options) ?? new BuildinFileManifest();
            }
            catch (JsonException)
            {
                // Rewritten whole below.
                list = new BuildinFileManifest();
            }
        }
        // Drops this package's old entries first, so a rebuild neither duplicates files nor keeps
        // ones that are gone.
        list.BuildinFiles.RemoveAll(e => e.PackageName == manifest.PackageName);
        list.BuildinFiles.AddRange(manifest.Files.Select(f => new BuildinFileEntry
        {
            PackageName = manifest.PackageName,
            FileName = f.Name,
            FileCRC32 = f.Crc32Text,
        }));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Writes beside the target and then moves, so a failed write leaves the previous list
        // intact.
        var temp = full + ".tmp";
        File.WriteAllBytes(temp, JsonSerializer.SerializeToUtf8Bytes(list, _options));
        File.Move(temp, full, overwrite: true);
    }
}

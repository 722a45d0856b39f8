using Engine.Assets;
using PackageBuilder;

namespace ProtoGen;

/// <summary>
/// Keeps the descriptor sets checked in beside the sources (define.pd, cs.pd, sc.pd in content/Assets/RawProto, read
/// as they stand by the editor simulation) equal to what the package builder compiles from the .proto files.
/// </summary>
internal static class SchemaSets
{
    /// <summary>
    /// Compiles the schemas of <paramref name="protoFolder"/> (which must be a content folder's Assets/RawProto) as a
    /// package build does and copies each set beside its source when its bytes changed. Gives how many changed.
    /// </summary>
    public static int WriteBeside(string protoFolder, string? protocPath, List<string> warnings)
    {
        var folder = Path.GetFullPath(protoFolder).TrimEnd(Path.DirectorySeparatorChar);
        var content = Path.GetFullPath(Path.Combine(folder, "..", ".."));
        if (Path.Combine(content, PackageLayout.ProtoFolder.Replace('/', Path.DirectorySeparatorChar)) != folder)
        {
            throw new InvalidDataException($"{protoFolder}: the descriptor sets are written only for a content folder's {PackageLayout.ProtoFolder}");
        }
        var output = Path.Combine(Path.GetTempPath(), "protogen-pd-" + Guid.NewGuid().ToString("N"));
        try
        {
            var changed = 0;
            foreach (var set in SchemaCompiler.Compile(content, output, protocPath, warnings))
            {
                var target = Path.Combine(folder, Path.GetFileName(set.SourcePath));
                var bytes = File.ReadAllBytes(set.SourcePath);
                if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
                {
                    continue;
                }
                var temporary = target + "." + Guid.NewGuid().ToString("N") + ".tmp";
                File.WriteAllBytes(temporary, bytes);
                File.Move(temporary, target, overwrite: true);
                changed++;
            }
            return changed;
        }
        finally
        {
            if (Directory.Exists(output))
            {
                Directory.Delete(output, recursive: true);
            }
        }
    }
}

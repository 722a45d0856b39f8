/*
 * Finds which of the known schemas exist, checks that the sources can be read, and runs protoc
 * once per schema. Each result pairs the asset path with the compiled file on disk, ready for
 * PackageLayout.Plan. PackageBuild passes a temporary folder as output and deletes it when the
 * build ends, so the returned files must be used before then. Missing schemas and protoc's remarks
 * go into the caller's warning list, while real failures throw.
 */
using System.Diagnostics;
using Engine.Assets;

namespace PackageBuilder;

/// <summary>
/// Compiles the message schemas "define", "cs" and "sc" from Assets/RawProto/*.proto into binary descriptor sets
/// (imports included) that ship as the raw files Assets/RawProto/define.pd, cs.pd and sc.pd. protoc runs with an
/// argument list, never through a shell.
/// </summary>
public static class SchemaCompiler
{
    /// <summary>
    /// Base names for both the .proto source and the .pd result; their order here is the order of
    /// compiling and of the returned list.
    /// </summary>
    public static readonly IReadOnlyList<string> SchemaNames = new[] { "define", "cs", "sc" };

    /// <summary>Compiles what is there into <paramref name="outputFolder"/>; a missing schema is a warning, not an error.</summary>
    public static IReadOnlyList<PlannedAsset> Compile(string contentFolder, string outputFolder, string? protocPath, List<string> warnings)
    {
        var protoFolder = Path.Combine(contentFolder, PackageLayout.ProtoFolder.Replace('/', Path.DirectorySeparatorChar));
        var present = SchemaNames.Where(n => File.Exists(Path.Combine(protoFolder, n + ".proto"))).ToArray();
        // Returning before protoc is located lets content without schemas build on a machine that
        // has no protoc.
        if (present.Length == 0)
        {
            warnings.Add($"no schema sources ({string.Join(", ", SchemaNames.Select(n => n + ".proto"))}) in {protoFolder}: built without schemas");
            return Array.Empty<PlannedAsset>();
        }
        foreach (var missing in SchemaNames.Except(present))
        {
            warnings.Add($"{PackageLayout.ProtoFolder}/{missing}.proto is missing: {missing}.pd not built");
        }
        // Covers every .proto in the folder, not just the three schemas, because they may import
        // the others.
        foreach (var source in Directory.EnumerateFiles(protoFolder, "*.proto"))
        {
            // protoc reports an unreadable source as "File not found"; the real cause is said here.
            try
            {
                using var _ = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"{source} cannot be read: {e.Message}", e);
            }
        }
        var (protoc, include) = ProtocLocator.Locate(protocPath);
        Directory.CreateDirectory(outputFolder);
        var compiled = new List<PlannedAsset>();
        foreach (var name in present)
        {
            var output = Path.Combine(outputFolder, name + ".pd");
            // The source is named relative to the first --proto_path, and it stays last because
            // Run quotes the final argument in its error messages.
            Run(protoc, new[]
            {
                "--proto_path=" + protoFolder,
                "--proto_path=" + include,
                "--descriptor_set_out=" + output,
                "--include_imports",
                name + ".proto",
            }, warnings);
            // A zero exit code alone is not trusted, so an absent or empty descriptor set stops
            // the build before it can be packaged.
            if (!File.Exists(output) || new FileInfo(output).Length == 0)
            {
                throw new InvalidDataException($"protoc {protoc} exited without an error but wrote no {name}.pd (from {name}.proto)");
            }
            compiled.Add(new PlannedAsset(PackageLayout.ProtoFolder + "/" + name + ".pd", output));
        }
        return compiled;
    }

    private static void Run(string protoc, IReadOnlyList<string> arguments, List<string> warnings)
    {
        var start = new ProcessStartInfo(protoc)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{protoc} did not start");
        // Both reads start before the wait: if a pipe filled up unread, protoc would block on
        // writing and run into the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"protoc did not finish within 2 minutes ({arguments[^1]})");
        }
        var errors = (stderr.GetAwaiter().GetResult() + stdout.GetAwaiter().GetResult()).Trim();
        if (process.ExitCode != 0)
        {
            throw new InvalidDataException($"protoc failed on {arguments[^1]} (exit code {process.ExitCode}): {errors}");
        }
        // Reached only on success, so whatever protoc printed becomes one warning per non-blank
        // line; no output adds none.
        foreach (var line in errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            warnings.Add("protoc: " + line);
        }
    }
}

/*
 * Picks the protoc binary that compiles the schemas, along with the import folder that belongs to
 * it. An explicit path is used alone; otherwise Locate tries each folder from PackageRoots in turn
 * and takes the first that holds a binary for this platform. Either way EnsureExecutable runs
 * before the path is returned.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace PackageBuilder;

/// <summary>Finds protoc from the restored NuGet package Google.Protobuf.Tools and makes sure it may run.</summary>
public static class ProtocLocator
{
    /// <summary>
    /// Lower case because NuGet's global packages folder stores package ids that way, which matters
    /// on case-sensitive file systems.
    /// </summary>
    public const string ToolsPackage = "google.protobuf.tools";
    public const string ToolsVersion = "3.36.2";

    /// <summary>The protoc to run, and the folder of the well-known .proto files to import from.</summary>
    public static (string Protoc, string IncludeFolder) Locate(string? explicitPath)
    {
        // A wrong explicit path throws instead of falling back to the restored package.
        if (!string.IsNullOrEmpty(explicitPath))
        {
            var full = Path.GetFullPath(explicitPath);
            if (!File.Exists(full))
            {
                throw new FileNotFoundException($"--protoc {full} does not exist");
            }
            // With an explicit path, the binary's own folder serves as the import folder.
            return (EnsureExecutable(full), Path.GetDirectoryName(full)!);
        }
        foreach (var root in PackageRoots())
        {
            var protoc = Path.Combine(root, "tools", PlatformFolder(), OperatingSystem.IsWindows() ? "protoc.exe" : "protoc");
            if (File.Exists(protoc))
            {
                return (EnsureExecutable(protoc), Path.Combine(root, "tools"));
            }
        }
        throw new FileNotFoundException(
            $"protoc not found: restore the NuGet package Google.Protobuf.Tools {ToolsVersion} (dotnet restore tools/PackageBuilder) or pass --protoc");
    }

    /// <summary>
    /// Yields the folder recorded in the assembly first, then the one in the NuGet cache. Neither
    /// is checked for existence here; Locate does that.
    /// </summary>
    private static IEnumerable<string> PackageRoots()
    {
        // The folder restore used when this builder was built.
        var built = typeof(ProtocLocator).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ProtobufToolsPath")?.Value;
        if (!string.IsNullOrEmpty(built))
        {
            yield return built;
        }
        var nugetRoot = Environment.GetEnvironmentVariable("NUGET_PACKAGES");
        // NUGET_PACKAGES moves the cache; without it the cache is .nuget/packages under the user
        // profile.
        if (string.IsNullOrEmpty(nugetRoot))
        {
            nugetRoot = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        }
        yield return Path.Combine(nugetRoot, ToolsPackage, ToolsVersion);
    }

    private static string PlatformFolder()
    {
        var arch = RuntimeInformation.OSArchitecture;
        if (OperatingSystem.IsWindows())
        {
            return arch == Architecture.X86 ? "windows_x86" : "windows_x64";
        }
        // Every Mac gets the x64 folder, whatever its processor.
        if (OperatingSystem.IsMacOS())
        {
            return "macosx_x64";
        }
        return arch switch
        {
            Architecture.Arm64 => "linux_aarch64",
            Architecture.X86 => "linux_x86",
            _ => "linux_x64",
        };
    }

    private static string EnsureExecutable(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(path);
            const UnixFileMode execute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            // NuGet extracts the binary without its execute bits on some machines.
            if ((mode & UnixFileMode.UserExecute) == 0)
            {
                // Adds the execute bits and keeps the others, so mode 644 becomes 755. A file its
                // owner can already execute is left untouched.
                File.SetUnixFileMode(path, mode | execute);
            }
        }
        return path;
    }
}

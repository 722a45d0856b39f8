using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Engine.Assets;

/// <summary>
/// The names of a package's files and the checks that keep names from a manifest or a server from being used as
/// paths. Any thread.
/// </summary>
public static partial class PackageNames
{
    /// <summary>The longest file name a manifest may give.</summary>
    public const int MaxFileNameLength = 200;

    /// <summary>The longest version text accepted from a server or a caller.</summary>
    public const int MaxVersionLength = 64;

    /// <summary>"&lt;package&gt;.version": the file holding the package's current version.</summary>
    public static string VersionFileName(string packageName) => CheckPackageName(packageName) + ".version";

    /// <summary>"&lt;package&gt;_&lt;version&gt;.json": the manifest of one version.</summary>
    public static string ManifestFileName(string packageName, string version)
    {
        if (!IsSafeVersion(version))
        {
            throw new ArgumentException($"\"{version}\" is not a usable package version", nameof(version));
        }
        return CheckPackageName(packageName) + "_" + version + ".json";
    }

    /// <summary>
    /// True for a plain file name: not empty, at most <see cref="MaxFileNameLength"/> characters, no separator,
    /// no "..", no drive colon, no control character, not starting with a dot.
    /// </summary>
    public static bool IsSafeFileName([NotNullWhen(true)] string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxFileNameLength || name[0] == '.' || name.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }
        foreach (var c in name)
        {
            if (c is '/' or '\\' or ':' or '\0' || char.IsControl(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True for a version text usable in a file name: letters, digits, '.', '_' and '-', no "..".</summary>
    public static bool IsSafeVersion([NotNullWhen(true)] string? version) =>
        !string.IsNullOrEmpty(version) && version.Length <= MaxVersionLength && SafeVersionPattern().IsMatch(version)
        && !version.Contains("..", StringComparison.Ordinal) && version[0] != '.';

    /// <summary>True for "X.Y.Z" with decimal numbers only, the form the package builder accepts.</summary>
    public static bool IsThreePartVersion([NotNullWhen(true)] string? version) =>
        !string.IsNullOrEmpty(version) && ThreePartPattern().IsMatch(version);

    /// <summary>
    /// True for an asset path: relative, segments joined by '/', none empty, "." or "..", no backslash, colon or
    /// control character.
    /// </summary>
    public static bool IsSafeAssetPath([NotNullWhen(true)] string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 1024 || path[0] == '/')
        {
            return false;
        }
        foreach (var range in path.AsSpan().Split('/'))
        {
            var segment = path.AsSpan(range);
            if (segment.Length == 0 || segment is "." or "..")
            {
                return false;
            }
        }
        foreach (var c in path)
        {
            if (c is '\\' or ':' or '\0' || char.IsControl(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The full path of <paramref name="relative"/> (a file name or an asset path) under <paramref name="root"/>;
    /// throws when the result would leave the root, whatever the name looks like.
    /// </summary>
    public static string CombineUnder(string root, string relative)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        ArgumentException.ThrowIfNullOrEmpty(relative);
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root, Engine.Core.Application.DataPath));
        var full = Path.GetFullPath(relative, fullRoot);
        if (!full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"\"{relative}\" leaves the package root {fullRoot}; refused");
        }
        return full;
    }

    private static string CheckPackageName(string packageName)
    {
        if (!IsSafeFileName(packageName))
        {
            throw new ArgumentException($"\"{packageName}\" is not a usable package name", nameof(packageName));
        }
        return packageName;
    }

    [GeneratedRegex("^[0-9A-Za-z._-]+$", RegexOptions.CultureInvariant)]
    private static partial Regex SafeVersionPattern();

    [GeneratedRegex("^[0-9]+\\.[0-9]+\\.[0-9]+$", RegexOptions.CultureInvariant)]
    private static partial Regex ThreePartPattern();
}

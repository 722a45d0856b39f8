using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Assets;

namespace DevServer.Content;

/// <summary>
/// The sample packages a development site serves: the content as the app ships it, and newer versions of the same
/// content with one script changed (a stamp), so that a client on the shipped version really downloads.
/// Builds are kept under a work folder keyed by a hash of the content and the build configuration, and reused.
/// </summary>
public static class SamplePackages
{
    /// <summary>The script a newer version changes; any other script would do, this one always exists.</summary>
    public const string StampedScript = "Assets/luaScripts/make.lua";

    /// <summary>
    /// About how many bytes the stamp adds (a Lua comment): enough that a download's progress figures, in hundredths
    /// of a MB, move while it runs. Hex lines that differ per version, so a compressing layer cannot shrink them away.
    /// </summary>
    public const int StampBytes = 1536 * 1024;

    /// <summary>
    /// SHA-256 (hex) over every file under the content's Assets/ (relative path and bytes, in ordinal order) and the
    /// values of the build configuration that shape a package: a changed file, name or key gives a new hash (which
    /// reveals nothing of the key).
    /// </summary>
    public static string ContentHash(string contentFolder, BuildConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var assets = Path.Combine(Path.GetFullPath(contentFolder), PackageLayout.AssetsFolder);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories)
            .Select(f => (Relative: Path.GetRelativePath(assets, f).Replace('\\', '/'), Full: f))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        foreach (var (relative, full) in files)
        {
            Append(hash, relative, File.ReadAllBytes(full));
        }
        Append(hash, "config", [.. config.EncrKey, .. BitConverter.GetBytes(config.MarkerSeed)]);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>One minor version above the highest of <paramref name="versions"/> ("1.0.0" and "1.0.4" give "1.0.5").</summary>
    public static string NextVersion(params string?[] versions)
    {
        var highest = versions.Where(v => v is not null && PackageNames.IsThreePartVersion(v))
            .Select(v => v!.Split('.').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray())
            .OrderBy(p => p[1]).ThenBy(p => p[2])
            .LastOrDefault() ?? [1, 0, 0];
        return string.Create(CultureInfo.InvariantCulture, $"1.{highest[1]}.{highest[2] + 1}");
    }

    /// <summary>Publishes the content unchanged as <paramref name="version"/> unless the site has it already.</summary>
    public static void EnsureShipped(ContentSite site, string contentFolder, string version, string? buildinManifestPath = null)
    {
        ArgumentNullException.ThrowIfNull(site);
        if (!site.HasVersion(version) || buildinManifestPath is not null)
        {
            site.Publish(contentFolder, version, buildinManifestPath);
        }
    }

    /// <summary>
    /// Publishes the content as <paramref name="version"/> with a stamp for that version (<see cref="Stamp"/>) appended to
    /// <see cref="StampedScript"/> unless the site has the version already; the site's version file then names it.
    /// </summary>
    public static void EnsureStamped(ContentSite site, string contentFolder, string version)
    {
        ArgumentNullException.ThrowIfNull(site);
        if (site.HasVersion(version))
        {
            site.SetCurrentVersion(version);
            return;
        }
        var stage = Path.Combine(Path.GetTempPath(), "gameshell-devserver-stage-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyAssets(contentFolder, stage);
            var script = Path.Combine(stage, StampedScript.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(script)!);
            File.AppendAllText(script, Stamp(version));
            site.Publish(stage, version);
        }
        finally
        {
            if (Directory.Exists(stage))
            {
                Directory.Delete(stage, recursive: true);
            }
        }
    }

    /// <summary>The text appended to <see cref="StampedScript"/> for a version: a comment line and a long comment of hex lines.</summary>
    public static string Stamp(string version)
    {
        var text = new StringBuilder(StampBytes + 200);
        text.Append("\n-- content ").Append(version).Append(", published by the dev server\n");
        text.Append("--[[ filler, so that the download of this version takes a moment and its progress shows\n");
        var line = SHA256.HashData(Encoding.UTF8.GetBytes(version));
        while (text.Length < StampBytes)
        {
            line = SHA256.HashData(line);
            text.Append(Convert.ToHexStringLower(line)).Append('\n');
        }
        return text.Append("]]\n").ToString();
    }

    private static void CopyAssets(string contentFolder, string stage)
    {
        var source = Path.Combine(Path.GetFullPath(contentFolder), PackageLayout.AssetsFolder);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(stage, PackageLayout.AssetsFolder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static void Append(IncrementalHash hash, string name, byte[] bytes)
    {
        var header = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{name}\n{bytes.Length}\n"));
        hash.AppendData(header);
        hash.AppendData(bytes);
    }
}

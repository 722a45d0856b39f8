using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Assets;
using PackageBuilder;

namespace DevServer.Content;

/// <summary>
/// The content server's files on disk, laid out as the client composes its addresses from a download root: the
/// package under "&lt;HOTUPDATEMAJIA&gt;_HotUpdate/&lt;platform&gt;/&lt;package&gt;/" and the other files under
/// "&lt;hotUpdateMajia&gt;_Other/" (blacklist, the edition's configuration and its four texts). Serve <see cref="Root"/>
/// at "/". Not thread-safe: publish from one thread at a time.
/// </summary>
public sealed class ContentSite
{
    private static readonly JsonSerializerOptions _json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public ContentSite(string root, MaJiaVersion hotUpdateMajia = MaJiaVersion.LDMRVX, MaJiaVersion maJiaVersion = MaJiaVersion.LDMRVX,
        string platform = "Android", string packageName = BuildOptions.DefaultPackageName)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        if (!PackageNames.IsSafeFileName(platform) || !PackageNames.IsSafeFileName(packageName))
        {
            throw new ArgumentException($"\"{platform}\" and \"{packageName}\" must be plain names");
        }
        Root = Path.GetFullPath(root);
        HotUpdateMajia = hotUpdateMajia;
        MaJia = maJiaVersion;
        PackageName = packageName;
        PackageUrlPath = "/" + hotUpdateMajia.ToString().ToUpperInvariant() + "_HotUpdate/" + platform + "/" + packageName;
        OtherUrlPath = "/" + hotUpdateMajia + "_Other";
        PackageFolder = Path.Combine(Root, hotUpdateMajia.ToString().ToUpperInvariant() + "_HotUpdate", platform, packageName);
        OtherFolder = Path.Combine(Root, hotUpdateMajia + "_Other");
        Directory.CreateDirectory(PackageFolder);
        Directory.CreateDirectory(OtherFolder);
    }

    public string Root { get; }

    public MaJiaVersion HotUpdateMajia { get; }

    /// <summary>The edition that names the configuration and text files.</summary>
    public MaJiaVersion MaJia { get; }

    public string PackageName { get; }

    /// <summary>"/LDMRVX_HotUpdate/Android/DefaultPackage": the package root below the download root.</summary>
    public string PackageUrlPath { get; }

    /// <summary>"/LDMRVX_Other": the other files' folder below the download root.</summary>
    public string OtherUrlPath { get; }

    public string PackageFolder { get; }

    public string OtherFolder { get; }

    /// <summary>The version the package's version file names, or null before the first publish.</summary>
    public string? CurrentVersion
    {
        get
        {
            var file = Path.Combine(PackageFolder, PackageNames.VersionFileName(PackageName));
            return File.Exists(file) ? File.ReadAllText(file).Trim() : null;
        }
    }

    /// <summary>True when the version's manifest is on the site.</summary>
    public bool HasVersion(string version) => File.Exists(ManifestPath(version));

    public string ManifestPath(string version) => Path.Combine(PackageFolder, PackageName + "_" + version + ".json");

    /// <summary>
    /// Builds <paramref name="contentFolder"/> (holding Assets/) as <paramref name="version"/> into the package folder,
    /// beside the versions already there; the version file is written last, so a client sees the old version or the
    /// whole new one.
    /// </summary>
    public BuildResult Publish(string contentFolder, string version, string? buildinManifestPath = null) =>
        PackageBuild.Run(new BuildOptions
        {
            ContentFolder = contentFolder,
            OutputFolder = PackageFolder,
            Version = version,
            PackageName = PackageName,
            BuildinManifestPath = buildinManifestPath,
        });

    /// <summary>Points the version file at a version already published (roll back or forward without a build).</summary>
    public void SetCurrentVersion(string version)
    {
        if (!HasVersion(version))
        {
            throw new InvalidOperationException($"version {version} was never published on this site");
        }
        WriteAtomically(Path.Combine(PackageFolder, PackageNames.VersionFileName(PackageName)), version);
    }

    /// <summary>Writes "blacklist.json": {"BlackQuDaoIdList":[ids]}.</summary>
    public void WriteBlacklist(IEnumerable<string> channelIds) =>
        WriteAtomically(Path.Combine(OtherFolder, "blacklist.json"),
            JsonSerializer.Serialize(new Dictionary<string, string[]> { ["BlackQuDaoIdList"] = channelIds.ToArray() }, _json));

    /// <summary>
    /// Writes the edition's configuration ("&lt;edition&gt;_OtherConfig.json", keys as the record's field names) and its four
    /// texts ("_privacy1.txt", "_privacy2.txt", "_userAgreement1.txt", "_userAgreement2.txt", plain UTF-8).
    /// </summary>
    public void WriteOtherConfig(OtherConfigClass data)
    {
        ArgumentNullException.ThrowIfNull(data);
        WriteAtomically(Path.Combine(OtherFolder, MaJia + "_OtherConfig.json"), JsonSerializer.Serialize(data, _json));
        WriteAtomically(Path.Combine(OtherFolder, MaJia + "_privacy1.txt"), data.Privacy1 ?? string.Empty);
        WriteAtomically(Path.Combine(OtherFolder, MaJia + "_privacy2.txt"), data.Privacy2 ?? string.Empty);
        WriteAtomically(Path.Combine(OtherFolder, MaJia + "_userAgreement1.txt"), data.User1 ?? string.Empty);
        WriteAtomically(Path.Combine(OtherFolder, MaJia + "_userAgreement2.txt"), data.User2 ?? string.Empty);
    }

    /// <summary>Reads the "data" record of an "OtherConfigSo.json" settings asset (comments allowed).</summary>
    public static OtherConfigClass ReadOtherConfigAsset(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        return document.RootElement.TryGetProperty("data", out var data)
            ? data.Deserialize<OtherConfigClass>(_json) ?? new OtherConfigClass()
            : new OtherConfigClass();
    }

    private static void WriteAtomically(string path, string text)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }
}

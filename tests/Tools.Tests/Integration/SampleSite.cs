using Engine.Assets;
using PackageBuilder;

namespace Tools.Tests.Integration;

/// <summary>
/// Built once for the hot-update tests: the repo's content as an app ships it (package folder, file list, settings
/// assets) and a dev-server work folder whose site already holds the shipped and the newer version, so each test's
/// servers start from the cache.
/// </summary>
public sealed class SampleSite : IDisposable
{
    public const string Shipped = "1.0.0";
    public const string Newer = "1.0.1";

    public SampleSite()
    {
        Root = Path.Combine(Path.GetTempPath(), "gameshell-hotupdate-" + Guid.NewGuid().ToString("N"));
        Content = EditorSimulateBuild.FindContentRoot() ?? throw new DirectoryNotFoundException("no content/ above the tests");
        Resources = Path.Combine(Root, "app", "Resources");
        BuildinFolder = Path.Combine(Root, "app", BuildinFolderName);
        WorkFolder = Path.Combine(Root, "devserver");
        Directory.CreateDirectory(Resources);
        foreach (var asset in Directory.GetFiles(Path.Combine(Content, "Resources"), "*.json"))
        {
            File.Copy(asset, Path.Combine(Resources, Path.GetFileName(asset)));
        }
        PackageBuild.Run(new BuildOptions
        {
            ContentFolder = Content,
            OutputFolder = Path.Combine(BuildinFolder, "DefaultPackage"),
            Version = Shipped,
            BuildinManifestPath = Path.Combine(Resources, BuildinFileManifest.ResourceName + ".json"),
        });
        using var warm = StartServers();
    }

    private const string BuildinFolderName = "BuildinFiles";

    public string Root { get; }

    /// <summary>The repo's content folder.</summary>
    public string Content { get; }

    /// <summary>The app's settings assets and its built-in file list.</summary>
    public string Resources { get; }

    /// <summary>The app's shipped packages, one folder per package.</summary>
    public string BuildinFolder { get; }

    public string WorkFolder { get; }

    public string ScenesFolder => Path.Combine(Content, "Scenes");

    /// <summary>Fresh servers over the cached site: no faults, no requests, the newer version current, no blacklist.</summary>
    public global::DevServer.DevServers StartServers(IReadOnlyList<string>? blacklist = null) => global::DevServer.DevServers.Start(new global::DevServer.DevServersOptions
    {
        ContentFolder = Content,
        WorkFolder = WorkFolder,
        ShippedVersion = Shipped,
        NewerVersion = Newer,
        Blacklist = blacklist ?? [],
        // The tests install their own settings after the servers start.
        ApplyGameSettings = false,
    });

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

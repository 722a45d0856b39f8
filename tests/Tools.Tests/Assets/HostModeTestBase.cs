/*
 * Sets up and tears down what the host-mode tests share: asset content on disk, a served folder,
 * an HTTPS server and a package in host play mode. The constructor writes the content; a test then
 * calls Build, Serve and OpenHost (or BeginHost when failure is expected), and may go on with
 * Download. Waiting goes through StepUntil, which advances the test host frame by frame.
 * AssetSystem, HttpClientFactory and BuildConfig hold static state, so Dispose resets them to keep
 * one test from affecting the next.
 */
using Engine.Assets;
using Engine.Net;
using Engine.Testing;
using Game.Encryption;
using PackageBuilder;

namespace Tools.Tests.Assets;

/// <summary>
/// A headless host, a package built by the package builder (with the "ENCR" layer of the repo's build
/// configuration) served by a loopback HTTPS server whose CA is the one extra trusted root, and temporary folders.
/// </summary>
public abstract class HostModeTestBase : IDisposable
{
    protected const string Prefab = "Assets/Res/UIPrefab/Login.prefab";
    protected const string Script = "Assets/luaScripts/make.lua";
    protected const string Blob = "Assets/Res/Big/blob.bin";

    private readonly List<string> _folders = new();
    private readonly List<IDisposable> _servers = new();

    protected HostModeTestBase()
    {
        T = new TestHost();
        AssetSystem.Reset();
        AssetSystem.Initialize();
        HttpClientFactory.ExtraTrustedRoot = TestCertificates.Ca;
        Served = NewFolder("served");
        Content = NewFolder("content");
        // Keys are asset paths, which become relative file paths under the content folder. The
        // blob's bytes are computed, so they are the same in each run: index 1 gives 7919 >> 3 =
        // 989, which the cast cuts to 221.
        WriteContent(Content, new Dictionary<string, byte[]>
        {
            [Prefab] = Utf8("""{ "name": "Login", "children": [ { "name": "OK" } ] }"""),
            ["Assets/Res/UIPrefab/Shop.prefab"] = Utf8("""{ "name": "Shop" }"""),
            ["Assets/Res/Config/table.json"] = Utf8("""{ "rows": 3 }"""),
            [Script] = Utf8("print('make')"),
            ["Assets/luaScripts/game.lua"] = Utf8("return {}"),
            // Large enough that its bytes arrive in several reads.
            [Blob] = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7919 >> 3)).ToArray(),
        });
    }

    protected TestHost T { get; }

    /// <summary>The folder the server serves.</summary>
    protected string Served { get; }

    protected string Content { get; }

    protected string CacheFolder => Path.Combine(T.DataFolder, AssetSystem.CacheFolderName, "DefaultPackage");

    /// <summary>
    /// The order matters: the asset system lets go first, then the servers and the host stop, and
    /// the folders they were using are deleted last.
    /// </summary>
    public virtual void Dispose()
    {
        AssetSystem.Reset();
        foreach (var server in _servers)
        {
            server.Dispose();
        }
        T.Dispose();
        HttpClientFactory.Reset();
        BuildConfig.Reset();
        foreach (var folder in _folders)
        {
            // A folder that is still in use raises IOException. It is swallowed so that a cleanup
            // problem neither fails the test nor keeps the remaining folders from being deleted.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Without an argument the server presents the leaf signed by the trusted test CA. The server
    /// is recorded for Dispose, so callers need not stop it.
    /// </summary>
    protected TestContentServer Serve(System.Security.Cryptography.X509Certificates.X509Certificate2? certificate = null)
    {
        var server = new TestContentServer(Served, certificate ?? TestCertificates.Leaf);
        _servers.Add(server);
        return server;
    }

    /// <summary>
    /// Writes to the served folder by default. Passing another output folder makes a build that can
    /// be given to OpenHost as the built-in root.
    /// </summary>
    protected PackageManifest Build(string version, string? output = null, string? content = null) =>
        PackageBuild.Run(new BuildOptions { ContentFolder = content ?? Content, OutputFolder = output ?? Served, Version = version }).Manifest;

    /// <summary>
    /// Reuses the package if it already exists. Without a built-in root it gets a new empty folder,
    /// so initialisation finds nothing shipped and has to ask the server.
    /// </summary>
    protected InitializationOperation BeginHost(TestContentServer server, string? buildinRoot = null, IBuildinFileQuery? query = null)
    {
        var package = AssetSystem.TryGetPackage("DefaultPackage") ?? AssetSystem.CreatePackage("DefaultPackage");
        return package.InitializeAsync(new HostPlayModeParameters
        {
            RemoteServices = new TestRemote(server.Root),
            DecryptionServices = new DecryptionStream(),
            BuildinFileQuery = query,
            BuildinRoot = buildinRoot ?? NewFolder("nothing-shipped"),
            TimeoutSeconds = 5,
        });
    }

    /// <summary>
    /// Asserts success with the operation's own error as the message, so a broken setup explains
    /// itself.
    /// </summary>
    protected ResourcePackage OpenHost(TestContentServer server, string? buildinRoot = null, IBuildinFileQuery? query = null)
    {
        var init = BeginHost(server, buildinRoot, query);
        StepUntil(() => init.IsDone, "the host initialisation");
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        return AssetSystem.GetPackage("DefaultPackage");
    }

    /// <summary>Runs a downloader to its end; returns it with what its events said.</summary>
    protected DownloadRecord Download(ResourcePackage package, int retries = 0, int timeoutSeconds = 10)
    {
        // The retry count excludes the first try: 1 allows two attempts. The record is created
        // before BeginDownload so that it hears the first events too.
        var downloader = package.CreateResourceDownloader(10, retries, timeoutSeconds);
        var record = new DownloadRecord(downloader);
        downloader.BeginDownload();
        StepUntil(() => downloader.IsDone, "the download", maxFrames: 6000);
        return record;
    }

    /// <summary>The files in the cache's store, by name (their SHA-256).</summary>
    protected string[] CachedFiles() => ListFiles(Path.Combine(CacheFolder, "files"));

    protected string[] TemporaryFiles() => ListFiles(Path.Combine(CacheFolder, "temp"));

    protected void StepUntil(Func<bool> condition, string what, int maxFrames = 3000) => T.StepUntil(condition, what, maxFrames);

    protected string NewFolder(string label)
    {
        var path = Path.Combine(Path.GetTempPath(), "gameshell-host-" + label + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        _folders.Add(path);
        return path;
    }

    protected static void WriteContent(string root, IReadOnlyDictionary<string, byte[]> files)
    {
        foreach (var (assetPath, bytes) in files)
        {
            var path = Path.Combine(root, assetPath.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }

    protected static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// A cache folder that was not created yet counts as empty. Ordinal sorting makes the result
    /// independent of the order the file system returns.
    /// </summary>
    private static string[] ListFiles(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray() : Array.Empty<string>();
}

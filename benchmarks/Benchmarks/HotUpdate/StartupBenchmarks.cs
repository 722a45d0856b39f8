using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Assets;
using Engine.Core;
using Engine.Tasks;
using Engine.Templates;
using Engine.Testing;
using Engine.UI;
using PackageBuilder;

namespace Benchmarks.HotUpdate;

/// <summary>
/// The start-up in Local mode, from loading the start-up scene to the scripts' "[demo] LoginEnter", with the repo's
/// content shipped as the package builder builds it plus padding scripts that nothing loads, so the package holds
/// about 100, 1,000 or 10,000 files. Every start is a fresh engine host (frames back to back, manual clock) with
/// the package opened from the shipped folder. Target: under 1 s at every size. The setup prints the package's
/// file count and the frames a start took (each frame is 1/60 s of game time in the app).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 5)]
public class StartupBenchmarks
{
    private const string Login = "[demo] LoginEnter";

    private string _root = string.Empty;
    private string _shipped = string.Empty;
    private string _settings = string.Empty;
    private string _contentRoot = string.Empty;
    private TestHost? _host;
    private int _frames;

    [Params(100, 1_000, 10_000)]
    public int Files { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "gameshell-bench-startup-" + Guid.NewGuid().ToString("N"));
        var repoContent = EditorSimulateBuild.FindContentRoot() ?? throw new DirectoryNotFoundException("no content/ above the benchmarks");
        _contentRoot = Path.Combine(_root, "content");
        CopyFolder(repoContent, _contentRoot);
        _shipped = Path.Combine(_root, "shipped");
        var shippedFiles = Build().Files.Count;
        Directory.Delete(_shipped, recursive: true);
        for (var i = 0; i < Files - shippedFiles; i++)
        {
            var path = Path.Combine(_contentRoot, "Assets", "luaScripts", "padding", "part" + i / 500, $"pad{i}.lua");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, $"return {{ id = {i}, name = \"pad{i}\" }}\n");
        }
        var manifest = Build();
        _settings = Path.Combine(_root, "settings");
        WriteSettings(repoContent);
        Start();
        Console.WriteLine($"// the package holds {manifest.Files.Count} files; a start took {_frames} frames");
        Stop();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [IterationCleanup]
    public void Stop()
    {
        LuaSvrManagerNew.ResetForTests();
        UIEventListener.ResetForTests();
        GrayCtrl.ResetForTests();
        StartupStatics.ResetForTests();
        AssetSystem.Reset();
        _host?.Dispose();
        _host = null;
        BuildConfig.Reset();
        SynchronizationContext.SetSynchronizationContext(null);
    }

    [Benchmark]
    public int StartToLoginEnter() => Start();

    private int Start()
    {
        _host = new TestHost();
        StartupStatics.ResetForTests();
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        AssetSystem.Reset();
        AssetSystem.Initialize();
        AssetSystem.BuildinFolder = _shipped;
        SettingsAssets.SetFolder(_settings);
        Preferences.SetInt(PrefsKey.AgreeCheckKey, 1);
        var registry = ShellComponentTypes.CreateRegistry();
        var assets = new PackageAssetResolver(() => AssetSystem.DefaultPackage);
        AssetSystem.TemplateLoader = new TemplateLoader(registry, assets);
        GameStart.Services = new DefaultStartupServices();
        StartupScene.Load(Path.Combine(_contentRoot, StartupScene.FolderName), registry, assets);
        var console = _host.Console;
        for (_frames = 0; _frames < 1_000_000 && !console.Contains(Login); _frames++)
        {
            _host.Step();
            SpinWait.SpinUntil(() => (FrameScheduler.Context?.PendingCount ?? 0) > 0, 1);
        }
        if (!console.Contains(Login))
        {
            throw new InvalidOperationException("the start-up did not reach the login entry: " + string.Join(" | ", console.Messages.TakeLast(5)));
        }
        return _frames;
    }

    private PackageManifest Build() =>
        PackageBuild.Run(new BuildOptions { ContentFolder = _contentRoot, OutputFolder = Path.Combine(_shipped, "DefaultPackage"), Version = "1.0.0" }).Manifest;

    // The shipped settings in Local mode and Debug address mode, so nothing is downloaded.
    private void WriteSettings(string repoContent)
    {
        Directory.CreateDirectory(_settings);
        foreach (var file in Directory.GetFiles(Path.Combine(repoContent, "Resources"), "*.json"))
        {
            File.Copy(file, Path.Combine(_settings, Path.GetFileName(file)));
        }
        var sdk = Path.Combine(_settings, SDKConfigSO.AssetName + ".json");
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(sdk),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        node["runMode"] = nameof(RUN_MODE.Local);
        node["mode"] = "Debug";
        File.WriteAllText(sdk, node.ToJsonString());
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Engine.Tasks;
using Engine.Testing;

namespace Benchmarks.Assets;

/// <summary>
/// A host-mode package initialised from the manifest a hot update left in the cache: 1,000, 10,000 or 100,000 entries
/// (nine raw files of one asset to one bundle of ten assets), nothing shipped, no server asked. Targets: 100,000
/// entries within 200 ms and 64 MiB of managed heap (printed by the setup: the heap held by the initialised
/// package); an asset lookup by path costs the same at every size.
/// </summary>
[MemoryDiagnoser]
public class PackageInitBenchmarks
{
    private const string Package = "DefaultPackage";
    private const string Version = "1.0.7";

    private TestHost _host = null!;
    private string _root = string.Empty;
    private string _cacheRoot = string.Empty;
    private string[] _lookups = [];
    private ResourcePackage _package = null!;
    private int _next;

    [Params(1_000, 10_000, 100_000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        Engine.Core.EngineConsole.Reset();
        _root = Path.Combine(Path.GetTempPath(), "gameshell-bench-init-" + Guid.NewGuid().ToString("N"));
        _cacheRoot = Path.Combine(_root, "cache");
        _lookups = WriteCachedManifest(Entries);
        var without = GC.GetTotalMemory(forceFullCollection: true);
        _package = Initialize();
        var with = GC.GetTotalMemory(forceFullCollection: true);
        var bytes = new FileInfo(Path.Combine(_cacheRoot, "manifests", PackageNames.ManifestFileName(Package, Version))).Length;
        Console.WriteLine($"// managed heap held by the initialised package {(with - without) / 1048576.0:F1} MiB (manifest file {bytes / 1048576.0:F1} MiB)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AssetSystem.Reset();
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark]
    public int InitializeFromCachedManifest() => Initialize().ActiveManifest!.Files.Count;

    [Benchmark(OperationsPerInvoke = 1000)]
    public int LookUpAssetByPath()
    {
        var found = 0;
        for (var i = 0; i < 1000; i++)
        {
            found += _package.CheckLocationValid(_lookups[_next++ % _lookups.Length]) ? 1 : 0;
        }
        return found;
    }

    private ResourcePackage Initialize()
    {
        AssetSystem.Reset();
        AssetSystem.Initialize();
        var package = AssetSystem.CreatePackage(Package);
        var init = package.InitializeAsync(new HostPlayModeParameters
        {
            // Never asked: the cached manifest is enough.
            RemoteServices = new RemoteServices("https://127.0.0.1:9/none", "https://127.0.0.1:9/none"),
            BuildinRoot = Path.Combine(_root, "nothing-shipped"),
            CacheRoot = _cacheRoot,
        });
        for (var frame = 0; frame < 1_000_000 && !init.IsDone; frame++)
        {
            _host.Step();
            SpinWait.SpinUntil(() => (FrameScheduler.Context?.PendingCount ?? 0) > 0, 1);
        }
        if (init.Status != OperationStatus.Succeeded)
        {
            throw new InvalidOperationException("the benchmark package did not open: " + init.Error);
        }
        return package;
    }

    /// <summary>Stores the manifest as a hot update leaves it and returns some of its asset paths.</summary>
    private string[] WriteCachedManifest(int entries)
    {
        var manifest = Manifest(entries);
        Directory.CreateDirectory(Path.Combine(_cacheRoot, "manifests"));
        File.WriteAllBytes(Path.Combine(_cacheRoot, "manifests", PackageNames.ManifestFileName(Package, Version)), manifest.ToJson());
        File.WriteAllText(Path.Combine(_cacheRoot, "active.version"), Version);
        return manifest.AssetPaths.Where((_, i) => i % 97 == 0).ToArray();
    }

    /// <summary>A manifest of the builder's shape: raw scripts one asset each, folder bundles of ten.</summary>
    private static PackageManifest Manifest(int entries)
    {
        var files = new List<ManifestFile>();
        var assets = 0;
        for (var i = 0; assets < entries; i++)
        {
            var hash = Convert.ToHexStringLower(SHA256.HashData(BitConverter.GetBytes(i)));
            if (i % 10 == 9)
            {
                var paths = Enumerable.Range(0, Math.Min(10, entries - assets)).Select(a => $"Assets/Res/UIAtlas/Folder{i}/icon{a}.png").ToArray();
                files.Add(new ManifestFile($"assets_res_uiatlas_folder{i}.{hash[..16]}.bundle", ManifestFileKind.Bundle, 40_000 + i, hash, (uint)i, true, paths));
                assets += paths.Length;
            }
            else
            {
                files.Add(new ManifestFile($"assets_luascripts_game_module{i}.lua.{hash[..16]}.rawfile", ManifestFileKind.Raw, 2_000 + i, hash, (uint)i, true,
                    [$"Assets/luaScripts/game/module{i}.lua"]));
                assets++;
            }
        }
        return new PackageManifest(Package, Version, files);
    }
}

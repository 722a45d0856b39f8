/*
 * Times three ways of reading 1 MiB of encrypted content back from one package. Setup installs
 * random keys, writes two large files and a small one, packs them with the encrypting writer, then
 * steps the frame loop until the package has opened offline. RawFile strips the layer itself,
 * while the two asset benchmarks share LoadBundled and differ only in whether _keeper already
 * holds the bundle. Packing and loading depend on the same installed keys, so the config is reset
 * only in Cleanup.
 */
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Engine.Tasks;
using Engine.Testing;
using Game.Encryption;

namespace Benchmarks.Assets;

/// <summary>
/// Loading 1 MiB of data with the "ENCR" layer removed, from a package on disk opened offline (target: 2 ms or
/// less each): a raw file (read, then DecryptData, as the resource manager does), an asset from a bundle whose
/// file is read, decrypted through DecryptionStream and opened for this load, and the same asset from a bundle
/// another handle keeps loaded.
/// </summary>
[MemoryDiagnoser]
public class RawFileLoadBenchmarks
{
    private const int Length = 1024 * 1024;
    private const string RawPath = "Assets/luaScripts/big.lua";
    private const string BundledPath = "Assets/Res/Data/big.bin";

    private TestHost _host = null!;
    private string _root = string.Empty;
    private ResourcePackage _package = null!;
    /// <summary>
    /// Holds small.txt, and through it the bundle shared with big.bin, only while
    /// AssetFromLoadedBundle iterates.
    /// </summary>
    private AssetHandle? _keeper;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        BuildConfig.Use(new BuildConfig(RandomNumberGenerator.GetBytes(BuildConfig.EncrKeyLength),
            RandomNumberGenerator.GetBytes(BuildConfig.Aes2KeyLength), RandomNumberGenerator.GetBytes(BuildConfig.Aes2IvLength), 1, 0));
        Engine.Core.EngineConsole.Reset();
        _root = Path.Combine(Path.GetTempPath(), "gameshell-bench-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_root, "content");
        Write(content, RawPath, RandomNumberGenerator.GetBytes(Length));
        Write(content, BundledPath, RandomNumberGenerator.GetBytes(Length));
        Write(content, "Assets/Res/Data/small.txt", "kept loaded"u8.ToArray());
        var package = Path.Combine(_root, "package");
        new PackageWriter("DefaultPackage", "1.0.0", package, new SimpleEncryptionService()).Write(PackageLayout.Plan(content));

        AssetSystem.Reset();
        AssetSystem.Initialize();
        _package = AssetSystem.CreatePackage("DefaultPackage");
        var init = _package.InitializeAsync(new OfflinePlayModeParameters { BuildinRoot = package, DecryptionServices = new DecryptionStream() });
        // Opening advances as frames are stepped, so the loop drives them by hand. Each pass waits
        // up to 5 ms for posted work, which bounds the waiting at about 50 s (10,000 x 5 ms); a
        // package still not open by then fails the status check below.
        for (var frame = 0; frame < 10_000 && !init.IsDone; frame++)
        {
            _host.Step();
            SpinWait.SpinUntil(() => (FrameScheduler.Context?.PendingCount ?? 0) > 0, 5);
        }
        if (init.Status != OperationStatus.Succeeded)
        {
            throw new InvalidOperationException("the benchmark package did not open: " + init.Error);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AssetSystem.Reset();
        _host.Dispose();
        BuildConfig.Reset();
        // Deleted last, once the asset system and host that used the package in this folder are
        // shut down.
        Directory.Delete(_root, recursive: true);
    }

    [IterationSetup(Target = nameof(AssetFromLoadedBundle))]
    public void KeepBundle() => _keeper = _package.LoadAssetSync<string>("Assets/Res/Data/small.txt");

    [IterationCleanup(Target = nameof(AssetFromLoadedBundle))]
    public void ReleaseBundle() => _keeper?.Release();

    [Benchmark(Baseline = true)]
    public int RawFile()
    {
        var handle = _package.LoadRawFileSync(RawPath);
        // The raw load hands back the bytes still layered, so they are decrypted here, before the
        // handle is released.
        var plain = SimpleEncryptionService.DecryptData(handle.GetRawFileData()!);
        handle.Release();
        return plain.Length;
    }

    [Benchmark]
    public int AssetFromBundle() => LoadBundled();

    [Benchmark]
    public int AssetFromLoadedBundle() => LoadBundled();

    private int LoadBundled()
    {
        // The handle is released on each call, so without _keeper nothing here holds the bundle
        // between loads.
        var handle = _package.LoadAssetSync<byte[]>(BundledPath);
        var length = handle.GetAssetObject<byte[]>()!.Length;
        handle.Release();
        return length;
    }

    private static void Write(string root, string assetPath, byte[] bytes)
    {
        var path = Path.Combine(root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}

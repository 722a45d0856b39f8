using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using DevServer;
using DevServer.Content;
using Engine.Assets;
using Engine.Net;
using Engine.Tasks;
using Engine.Testing;
using Game.Encryption;

namespace Benchmarks.HotUpdate;

/// <summary>
/// Downloading a package of 200, 2,000 or 20,000 files of 1 KiB to 256 KiB (spread evenly on a log scale, so most
/// files are small, about 46 KiB on average) from the loopback dev content server over HTTPS, 10 at a time: our
/// <see cref="ResourceDownloader"/> (temporary file, size and SHA-256 check, rename into the cache, main-thread
/// events on the frame loop) against plain <see cref="HttpClient"/> downloads of the same files to disk. Each
/// iteration starts from an empty cache with a new client, and its files are deleted after it. Target: ours at 90%
/// of plain throughput or better at every size.
/// </summary>
public class PackageDownloadBenchmarks
{
    private const int Concurrent = 10;

    private TestHost _host = null!;
    private ContentServer _server = null!;
    private string _root = string.Empty;
    private string _root2 = string.Empty;
    private string[] _names = [];
    private ResourcePackage _package = null!;
    private HttpClient _plain = null!;
    private int _iteration;
    private string _cacheRoot = string.Empty;

    [Params(200, 2_000, 20_000)]
    public int FileCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        BuildConfig.Use(new BuildConfig(RandomNumberGenerator.GetBytes(BuildConfig.EncrKeyLength),
            RandomNumberGenerator.GetBytes(BuildConfig.Aes2KeyLength), RandomNumberGenerator.GetBytes(BuildConfig.Aes2IvLength), 1, 0));
        Engine.Core.EngineConsole.Reset();
        _root = Path.Combine(Path.GetTempPath(), "gameshell-bench-download-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_root, "content");
        var random = new Random(7);
        for (var i = 0; i < FileCount; i++)
        {
            var path = Path.Combine(content, "Assets", "luaScripts", "part" + i / 1000, "part" + i + ".lua");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, RandomNumberGenerator.GetBytes((int)(1024 * Math.Pow(256, random.NextDouble()))));
        }
        var served = Path.Combine(_root, "served");
        var manifest = new PackageWriter("DefaultPackage", "1.0.0", served, new SimpleEncryptionService()).Write(PackageLayout.Plan(content));
        _names = manifest.Files.Select(f => f.Name).ToArray();
        Directory.Delete(content, recursive: true);
        _server = new ContentServer();
        _server.Mount("/DefaultPackage", served);
        HttpClientFactory.ExtraTrustedRoot = DevCertificates.Ca;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AssetSystem.Reset();
        _server.Dispose();
        _host.Dispose();
        BuildConfig.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [IterationSetup(Target = nameof(ResourceDownloader))]
    public void OpenEmptyCache()
    {
        AssetSystem.Reset();
        AssetSystem.Initialize();
        _package = AssetSystem.CreatePackage("DefaultPackage");
        var root = _server.BaseUrl + "DefaultPackage";
        var init = _package.InitializeAsync(new HostPlayModeParameters
        {
            RemoteServices = new RemoteServices(root, root),
            DecryptionServices = new DecryptionStream(),
            BuildinRoot = Path.Combine(_root, "nothing-shipped"),
            CacheRoot = _cacheRoot = Path.Combine(_root, "cache" + _iteration++),
        });
        Pump(() => init.IsDone);
        if (init.Status != OperationStatus.Succeeded)
        {
            throw new InvalidOperationException("the benchmark package did not open: " + init.Error);
        }
    }

    [IterationCleanup(Target = nameof(ResourceDownloader))]
    public void DeleteCache()
    {
        AssetSystem.Reset();
        Directory.Delete(_cacheRoot, recursive: true);
    }

    [IterationSetup(Targets = [nameof(PlainHttpClient), nameof(PlainHttpClientHashedAndSynced)])]
    public void MakePlainClient()
    {
        _plain = HttpClientFactory.Create();
        _root2 = Path.Combine(_root, "plain" + _iteration++);
        Directory.CreateDirectory(_root2);
    }

    [IterationCleanup(Targets = [nameof(PlainHttpClient), nameof(PlainHttpClientHashedAndSynced)])]
    public void DropPlainClient()
    {
        _plain.Dispose();
        Directory.Delete(_root2, recursive: true);
    }

    [Benchmark(Baseline = true)]
    // On the thread pool: the engine host's frame context is current here, and nothing pumps it during a plain download.
    public long PlainHttpClient() => Task.Run(() => PlainAsync(checks: false)).GetAwaiter().GetResult();

    /// <summary>Plain downloads that also hash each file and flush it to the disk before it counts, as the cache does.</summary>
    [Benchmark]
    public long PlainHttpClientHashedAndSynced() => Task.Run(() => PlainAsync(checks: true)).GetAwaiter().GetResult();

    [Benchmark]
    public long ResourceDownloader()
    {
        var downloader = _package.CreateResourceDownloader(Concurrent, 0, 60);
        downloader.BeginDownload();
        Pump(() => downloader.IsDone);
        if (downloader.Status != OperationStatus.Succeeded || downloader.TotalDownloadCount != FileCount)
        {
            throw new InvalidOperationException("the download failed: " + downloader.Error);
        }
        return downloader.TotalDownloadBytes;
    }

    private async Task<long> PlainAsync(bool checks)
    {
        using var gate = new SemaphoreSlim(Concurrent);
        var sizes = await Task.WhenAll(_names.Select(async name =>
        {
            await gate.WaitAsync();
            try
            {
                using var response = await _plain.GetAsync(_server.BaseUrl + "DefaultPackage/" + name, HttpCompletionOption.ResponseHeadersRead);
                response.EnsureSuccessStatusCode();
                await using var file = File.Create(Path.Combine(_root2, name));
                if (!checks)
                {
                    await response.Content.CopyToAsync(file);
                    return file.Length;
                }
                using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                await using var body = await response.Content.ReadAsStreamAsync();
                var buffer = new byte[64 * 1024];
                int read;
                while ((read = await body.ReadAsync(buffer)) > 0)
                {
                    hash.AppendData(buffer, 0, read);
                    await file.WriteAsync(buffer.AsMemory(0, read));
                }
                file.Flush(flushToDisk: true);
                return hash.GetHashAndReset().Length == 32 ? file.Length : 0;
            }
            finally
            {
                gate.Release();
            }
        }));
        return sizes.Sum();
    }

    // The frame loop as the app runs it, without pacing: a frame whenever the workers have posted something.
    private void Pump(Func<bool> done)
    {
        for (var frame = 0; frame < 1_000_000 && !done(); frame++)
        {
            _host.Step();
            SpinWait.SpinUntil(() => (FrameScheduler.Context?.PendingCount ?? 0) > 0, 1);
        }
    }
}

using System.Text;
using BenchmarkDotNet.Attributes;
using Game.Encryption;

namespace Benchmarks.Assets;

/// <summary>
/// Writing a package of 1,000, 10,000 or 100,000 small files (1 to 2 KiB) with the "ENCR" build hook: half of them
/// scripts (one raw file each), half of them in folders of 100 (one bundle each); planned, zipped, layered, hashed
/// and listed. The cost should grow with the file count and no faster: the time per file is the figure to read.
/// </summary>
[MemoryDiagnoser]
public class PackageWriteScaleBenchmarks
{
    private string _root = string.Empty;
    private string _content = string.Empty;
    private int _build;

    [Params(1_000, 10_000, 100_000)]
    public int Files { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        PackageWriteBenchmarks.UseRandomKeys();
        Engine.Core.EngineConsole.Reset();
        _root = Path.Combine(Path.GetTempPath(), "gameshell-bench-buildscale-" + Guid.NewGuid().ToString("N"));
        _content = Path.Combine(_root, "content");
        for (var i = 0; i < Files; i++)
        {
            var path = i % 2 == 0
                ? Path.Combine(_content, "Assets", "luaScripts", "game" + i / 2000, $"module{i}.lua")
                : Path.Combine(_content, "Assets", "Res", "Data", "folder" + i / 200, $"data{i}.txt");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat($"local v = {{ x = {i} }}\n", 50 + i % 50))));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BuildConfig.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark]
    public int WritePackage() => PackageWriteBenchmarks.WriteAndDelete(_content, Path.Combine(_root, "out" + _build++));
}

using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Game.Encryption;

namespace Benchmarks.Assets;

/// <summary>
/// Writing a sample package of the content's shape with the "ENCR" build hook: 300 scripts, 60 window templates,
/// 80 images and 12 sounds in 9 folders (about 16 MiB), planned, zipped, layered, hashed and listed. The package
/// builder adds only the schema compilation (protoc) to this; its whole run on the same sample is timed from the
/// command line (target: 10 s or less).
/// </summary>
public class PackageWriteBenchmarks
{
    private string _root = string.Empty;
    private string _content = string.Empty;
    private int _build;

    [GlobalSetup]
    public void Setup()
    {
        UseRandomKeys();
        Engine.Core.EngineConsole.Reset();
        _root = Path.Combine(Path.GetTempPath(), "gameshell-bench-build-" + Guid.NewGuid().ToString("N"));
        _content = Path.Combine(_root, "content");
        WriteSample(_content);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BuildConfig.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark]
    public int WriteSamplePackage() => WriteAndDelete(_content, Path.Combine(_root, "out" + _build++));

    /// <summary>Writes the content's package with the "ENCR" hook into a new folder, deletes it, returns its file count.</summary>
    public static int WriteAndDelete(string content, string output)
    {
        var manifest = new PackageWriter("DefaultPackage", "1.0.0", output, new SimpleEncryptionService()).Write(PackageLayout.Plan(content));
        Directory.Delete(output, recursive: true);
        return manifest.Files.Count;
    }

    /// <summary>A build configuration of random keys for the build hook.</summary>
    public static void UseRandomKeys() =>
        BuildConfig.Use(new BuildConfig(RandomNumberGenerator.GetBytes(BuildConfig.EncrKeyLength),
            RandomNumberGenerator.GetBytes(BuildConfig.Aes2KeyLength), RandomNumberGenerator.GetBytes(BuildConfig.Aes2IvLength), 1, 0));

    /// <summary>The sample content (also used for the builder's timed run): deterministic, of the real content's shape.</summary>
    public static void WriteSample(string content)
    {
        var random = new System.Random(7);
        for (var i = 0; i < 300; i++)
        {
            var folder = i % 3 == 0 ? "game" : i % 3 == 1 ? "ui" : "common";
            Write(content, $"Assets/luaScripts/{folder}/module{i}.lua", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat($"local v{i} = {{ x = {i}, name = \"模块\" }}\n", 120))));
        }
        for (var i = 0; i < 60; i++)
        {
            Write(content, $"Assets/Res/UIPrefab/Window{i}.prefab", Encoding.UTF8.GetBytes(
                "{ \"name\": \"Window" + i + "\", \"children\": [" + string.Join(",", Enumerable.Range(0, 40).Select(c => $"{{ \"name\": \"Node{c}\", \"rect\": {{ \"sizeDelta\": [{c}, {c}] }} }}")) + "] }"));
        }
        for (var i = 0; i < 80; i++)
        {
            var bytes = new byte[100_000 + i * 1000];
            random.NextBytes(bytes);
            Write(content, $"Assets/Res/UIAtlas/{(i % 4 == 0 ? "Common" : i % 4 == 1 ? "Login" : i % 4 == 2 ? "Shop" : "Board")}/icon{i}.png", bytes);
        }
        for (var i = 0; i < 12; i++)
        {
            var bytes = new byte[400_000];
            random.NextBytes(bytes);
            Write(content, $"Assets/Res/Sounds/{(i < 4 ? "BGM" : "Effect")}/sound{i}.mp3", bytes);
        }
    }

    private static void Write(string root, string assetPath, byte[] bytes)
    {
        var path = Path.Combine(root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}

using Engine.Assets;
using Engine.Core;

namespace Shell.Tests.Resources;

/// <summary>
/// Known key material, a capturing console and a scratch folder for the file-layer tests; everything static
/// the layers touch is put back afterwards.
/// </summary>
public abstract class LayerTestBase : IDisposable
{
    // Distinct bytes, so a key byte used at the wrong index shows in the output.
    public static readonly byte[] EncrKey = Enumerable.Range(0, 16).Select(i => (byte)(0x5A ^ (i * 17))).ToArray();
    public static readonly byte[] Aes2Key = Enumerable.Range(0, 32).Select(i => (byte)(200 - i * 5)).ToArray();
    public static readonly byte[] Aes2Iv = Enumerable.Range(0, 16).Select(i => (byte)(i * 13 + 7)).ToArray();
    public const int MarkerSeed = 424242;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "layer-tests-" + Guid.NewGuid().ToString("N"));

    protected LayerTestBase()
    {
        Logged = new CapturingConsoleSink();
        EngineConsole.AddSink(Logged);
        UseKeys(MarkerSeed);
        Directory.CreateDirectory(_folder);
    }

    protected CapturingConsoleSink Logged { get; }

    protected static void UseKeys(int markerSeed) =>
        BuildConfig.Use(new BuildConfig(EncrKey, Aes2Key, Aes2Iv, markerSeed, 0x42));

    protected string WriteFile(string name, byte[] content)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, content);
        return path;
    }

    protected string MissingFile(string name) => Path.Combine(_folder, name);

    /// <summary>The byte-by-byte definition: data[i] XOR key[i mod key length].</summary>
    protected static byte[] XorReference(ReadOnlySpan<byte> data, byte[] key)
    {
        var result = new byte[data.Length];
        for (var i = 0; i < data.Length; i++)
        {
            result[i] = (byte)(data[i] ^ key[i % key.Length]);
        }
        return result;
    }

    protected static byte[] Pattern(int length) =>
        Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 11)).ToArray();

    public void Dispose()
    {
        EngineConsole.Reset();
        BuildConfig.Reset();
        AssetBundle.Loader = null;
        CMyEncryptFile.ResetTable();
        Engine.Core.Random.Reset();
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}

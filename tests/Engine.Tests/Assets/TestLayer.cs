using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>
/// A file layer for tests on the engine's two seams: the build hook adds "TEST" and flips every byte; the
/// decryption service removes that and reads the bundle from memory, recording the streams it hands out.
/// </summary>
public sealed class TestLayer : IEncryptionServices, IDecryptionServices
{
    private static readonly byte[] _magic = "TEST"u8.ToArray();

    public List<string> Encrypted { get; } = new();

    public List<MemoryStream> HandedOut { get; } = new();

    public List<DecryptFileInfo> Requests { get; } = new();

    public EncryptResult Encrypt(EncryptFileInfo fileInfo)
    {
        Encrypted.Add(fileInfo.BundleName);
        var plain = File.ReadAllBytes(fileInfo.FileLoadPath);
        return new EncryptResult(true, _magic.Concat(plain.Select(b => (byte)~b)).ToArray());
    }

    public AssetBundle? LoadAssetBundle(DecryptFileInfo fileInfo, out Stream? managedStream)
    {
        var stream = Open(fileInfo);
        managedStream = stream;
        return AssetBundle.LoadFromStream(stream);
    }

    public AssetBundleCreateRequest? LoadAssetBundleAsync(DecryptFileInfo fileInfo, out Stream? managedStream)
    {
        var stream = Open(fileInfo);
        managedStream = stream;
        return AssetBundle.LoadFromStreamAsync(stream);
    }

    public static byte[] Remove(byte[] layered) =>
        layered.AsSpan().StartsWith(_magic) ? layered.Skip(_magic.Length).Select(b => (byte)~b).ToArray() : layered;

    private MemoryStream Open(DecryptFileInfo fileInfo)
    {
        Requests.Add(fileInfo);
        var stream = new MemoryStream(Remove(File.ReadAllBytes(fileInfo.FileLoadPath)), writable: false);
        HandedOut.Add(stream);
        return stream;
    }
}

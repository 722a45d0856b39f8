/*
 * Checks that AESDecryptionStream decrypts a bundle file and hands the plain bytes to the engine's
 * bundle loader, with a fake loader recording what it receives.
 */
using Engine.Assets;
using Game.Encryption;

namespace Shell.Tests.Resources;

public sealed class AESDecryptionStreamTests : LayerTestBase
{
    private readonly FakeAssetBundleLoader _loader = new();

    /// <summary>
    /// The loader is a static of AssetBundle, so the fake has to be in place before a test calls
    /// the service.
    /// </summary>
    public AESDecryptionStreamTests() => AssetBundle.Loader = _loader;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadsFromTheDecryptedBytesWithThePackagesCrc(bool async)
    {
        var plain = Pattern(2000);
        var path = WriteFile("hall.bundle", new AESEncryptionService().EncryptDataAES(plain));
        var info = new DecryptFileInfo { BundleName = "hall", FileLoadPath = path, FileLoadCRC = 0xCAFEBABE };
        var service = new AESDecryptionStream();

        Stream? stream;
        object? result = async ? service.LoadAssetBundleAsync(info, out stream) : service.LoadAssetBundle(info, out stream);

        Assert.Same(async ? _loader.LastRequest : _loader.BundleToReturn, result);
        // The caller gets the very stream the loader reads from, not a second one.
        Assert.Same(_loader.ReceivedStream, stream);
        Assert.Equal(plain, _loader.ReceivedBytes);
        Assert.Equal(0xCAFEBABE, _loader.ReceivedCrc);
        Assert.Empty(Logged.Entries);
    }

    [Fact]
    public void FailuresReachTheCallerWithoutALog()
    {
        var info = new DecryptFileInfo { BundleName = "hall", FileLoadPath = MissingFile("hall.bundle") };

        // Unlike the build hook in AESEncryptionService, which logs and returns a result, loading
        // lets the exception through.
        Assert.Throws<FileNotFoundException>(() => new AESDecryptionStream().LoadAssetBundle(info, out _));
        Assert.Empty(Logged.Entries);
    }
}

/*
 * Runs DecryptionStream against real files in the scratch folder, with a recording loader standing
 * where the engine's bundle reader goes. A test writes a file, loads it, then compares three
 * results: what the loader received, the out stream, and the console entries captured by the base
 * class. The loader slot, the keys and the console are static state, set up per test by the
 * constructors and put back by the base class's Dispose, so a test that runs at the same time and
 * touches them would disturb these.
 */
using Engine.Assets;
using Engine.Core;
using Game.Encryption;

namespace Shell.Tests.Resources;

public sealed class DecryptionStreamTests : LayerTestBase
{
    private readonly FakeAssetBundleLoader _loader = new();

    /// <summary>
    /// Field initialisers run before the base constructor and this body after it, so the loader
    /// exists and the keys and console are in place when it is installed.
    /// </summary>
    public DecryptionStreamTests() => AssetBundle.Loader = _loader;

    /// <summary>
    /// True stores the file with the encryption layer, false stores it bare; both must reach the
    /// loader as the same plain bytes.
    /// </summary>
    public static TheoryData<bool> Layered => new() { true, false };

    [Theory]
    [MemberData(nameof(Layered))]
    public void LoadsTheBundleFromTheDecodedBytesWithoutACrcCheck(bool layered)
    {
        var plain = Pattern(300);
        var info = BundleFile("hall", layered ? new SimpleEncryptionService().EncryptData(plain) : plain);

        var bundle = new DecryptionStream().LoadAssetBundle(info, out var stream);

        Assert.Same(_loader.BundleToReturn, bundle);
        Assert.NotNull(stream);
        // The caller gets the very stream the loader read from, not a second one over the same
        // bytes.
        Assert.Same(_loader.ReceivedStream, stream);
        Assert.Equal(plain, _loader.ReceivedBytes);
        // This info sets no FileLoadCRC, so the asynchronous test, which sets 99, is the stronger
        // proof that the value is not passed on.
        Assert.Equal(0u, _loader.ReceivedCrc);
        Assert.Empty(Logged.Entries);
    }

    [Fact]
    public void ALoadThatGivesNoBundleIsLoggedAndKeepsTheStream()
    {
        // A null bundle without an exception is a separate outcome: one error line, and the stream
        // is still handed out.
        _loader.BundleToReturn = null;
        var info = BundleFile("hall", new SimpleEncryptionService().EncryptData(Pattern(10)));

        var bundle = new DecryptionStream().LoadAssetBundle(info, out var stream);

        Assert.Null(bundle);
        Assert.NotNull(stream);
        Assert.Equal(new ConsoleEntry(LogType.Error, "[DecryptionStream] 加载失败: hall", string.Empty),
            Assert.Single(Logged.Entries));
    }

    public static TheoryData<string> Failures => new() { "missing file", "loader throws" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailureWritesThreeErrorLinesAndClearsTheStream(string failure)
    {
        DecryptFileInfo info;
        string message;
        if (failure == "missing file")
        {
            info = new DecryptFileInfo { BundleName = "hall", FileLoadPath = MissingFile("hall.bundle"), FileLoadCRC = 7 };
            // Provokes the same read error to learn its text, since the message contains the
            // scratch path and comes from the runtime.
            message = Assert.Throws<FileNotFoundException>(() => File.ReadAllBytes(info.FileLoadPath)).Message;
        }
        else
        {
            info = BundleFile("hall", Pattern(10));
            message = "bundle header broken";
            // The fake throws only after it has received the stream, so this case shows that an
            // already created stream is still reported as null.
            _loader.ExceptionToThrow = new InvalidDataException(message);
        }

        var bundle = new DecryptionStream().LoadAssetBundle(info, out var stream);

        Assert.Null(bundle);
        Assert.Null(stream);
        var entries = Logged.Entries;
        Assert.Equal(3, entries.Count);
        Assert.All(entries, e => Assert.Equal(LogType.Error, e.Type));
        Assert.Equal("[DecryptionStream] 异常: hall", entries[0].Message);
        Assert.Equal("[DecryptionStream] 错误: " + message, entries[1].Message);
        // Stack text varies between builds, so only the prefix and the name of the failing method
        // are compared.
        Assert.StartsWith("[DecryptionStream] 堆栈: ", entries[2].Message);
        Assert.Contains(nameof(DecryptionStream.LoadAssetBundle), entries[2].Message);
    }

    [Fact]
    public void TheAsynchronousLoadHandsOutTheDecodedStreamAndTheRequest()
    {
        var plain = Pattern(50);
        var info = BundleFile("hall", new SimpleEncryptionService().EncryptData(plain)) with { FileLoadCRC = 99 };

        var request = new DecryptionStream().LoadAssetBundleAsync(info, out var stream);

        Assert.NotNull(request);
        Assert.Same(_loader.LastRequest, request);
        Assert.Same(_loader.ReceivedStream, stream);
        Assert.Equal(plain, _loader.ReceivedBytes);
        // Zero despite the 99 above: the file's CRC does not reach the loader.
        Assert.Equal(0u, _loader.ReceivedCrc);
        Assert.Empty(Logged.Entries);
    }

    [Fact]
    public void AnAsynchronousLoadThatCannotStartWritesTwoErrorLines()
    {
        var info = new DecryptFileInfo { BundleName = "hall", FileLoadPath = MissingFile("hall.bundle") };
        var message = Assert.Throws<FileNotFoundException>(() => File.ReadAllBytes(info.FileLoadPath)).Message;

        var request = new DecryptionStream().LoadAssetBundleAsync(info, out var stream);

        Assert.Null(request);
        Assert.Null(stream);
        // Compares the whole list, so a third line, such as the stack line of the synchronous
        // load, would fail here.
        Assert.Equal(
            new[]
            {
                new ConsoleEntry(LogType.Error, "[DecryptionStream] 异步加载异常: hall", string.Empty),
                new ConsoleEntry(LogType.Error, "[DecryptionStream] 错误: " + message, string.Empty),
            },
            Logged.Entries);
    }

    [Fact]
    public void WithoutAnInstalledLoaderTheLoadFailsQuietlyForTheCaller()
    {
        // Undoes what the constructor installed; the file itself is readable, so the missing
        // loader is the only cause of failure.
        AssetBundle.Loader = null;
        var info = BundleFile("hall", Pattern(10));

        var bundle = new DecryptionStream().LoadAssetBundle(info, out var stream);

        Assert.Null(bundle);
        Assert.Null(stream);
        Assert.Equal("[DecryptionStream] 异常: hall", Logged.Entries[0].Message);
    }

    private DecryptFileInfo BundleFile(string name, byte[] content) =>
        new() { BundleName = name, FileLoadPath = WriteFile(name + ".bundle", content) };
}

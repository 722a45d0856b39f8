/*
 * Tests the "ENCR" layer: a four-byte magic followed by the payload XORed with a repeating 16-byte
 * key taken from BuildConfig. One group of tests covers DecryptData, EncryptData and IsEncrypted
 * on byte arrays; the other covers the two Encrypt build hooks, one returning a result object and
 * one writing to a stream. LayerTestBase installs known keys before each test, captures the
 * console in Logged and restores the static state afterwards, so log checks see only the entries
 * of the running test.
 */
using System.Text;
using Engine.Assets;
using Engine.Core;
using Game.Encryption;

namespace Shell.Tests.Resources;

public sealed class SimpleEncryptionServiceTests : LayerTestBase
{
    private const string ShortDataError = "解密失败：数据为空或太短";

    /// <summary>
    /// Each case has at least four bytes, so none is rejected for its length; only the content
    /// decides. The near misses differ from the magic in a single byte or in letter case.
    /// </summary>
    public static TheoryData<byte[]> DataWithoutMagic => new()
    {
        Encoding.ASCII.GetBytes("print('hello')"),
        new byte[] { 0x45, 0x4E, 0x43, 0x00, 1, 2, 3 },
        Encoding.ASCII.GetBytes("XNCR"),
        Encoding.ASCII.GetBytes("encr-lower-case"),
        Encoding.ASCII.GetBytes("AES2AES2AES2AES2"),
    };

    [Theory]
    [MemberData(nameof(DataWithoutMagic))]
    public void DataWithoutTheMagicIsReturnedUnchangedWithoutALog(byte[] data)
    {
        var result = SimpleEncryptionService.DecryptData(data);

        // Same, not Equal: the caller gets its own array back rather than a copy, so a later write
        // to the result also changes the input.
        Assert.Same(data, result);
        Assert.Empty(Logged.Entries);
    }

    /// <summary>
    /// -1 stands for null; the other values are the number of magic bytes kept. Four is the
    /// shortest length that gets past this check.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AbsentOrShortDataIsReturnedUnchangedAfterTheError(int length)
    {
        // "ENCR" cut short, so only the length can be the reason it is not decoded.
        var data = length < 0 ? null : "ENCR"u8[..length].ToArray();

        var result = SimpleEncryptionService.DecryptData(data);

        Assert.Same(data, result);
        var entry = Assert.Single(Logged.Entries);
        Assert.Equal(new ConsoleEntry(LogType.Error, ShortDataError, string.Empty), entry);
    }

    [Fact]
    public void TheMagicAloneDecodesToNothing()
    {
        var result = SimpleEncryptionService.DecryptData("ENCR"u8.ToArray());

        // Four bytes are long enough to be recognised, and stripping the magic leaves an empty
        // array, with neither the short-data error nor the input handed back.
        Assert.Empty(result);
        Assert.Empty(Logged.Entries);
    }

    [Fact]
    public void TheKeyIndexStartsAfterTheMagicAndRestartsEvery16Bytes()
    {
        // The 40 payload bytes stay zero, and zero XOR key gives the key. They span two full key
        // cycles and half of a third, so the restart is seen twice.
        var layered = new byte[4 + 40];
        "ENCR"u8.CopyTo(layered);

        var plain = SimpleEncryptionService.DecryptData(layered);

        // Zero payload bytes decode to the key itself: file offset 4 and 20 (and 36) meet key byte 0.
        Assert.Equal(EncrKey, plain[..16]);
        Assert.Equal(EncrKey, plain[16..32]);
        Assert.Equal(EncrKey[..8], plain[32..]);
    }

    // Lengths around the vector width and block sizes, so both the vector path and the byte tail are exercised.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(129)]
    [InlineData(4099)]
    [InlineData(65543)]
    public void LayeringMatchesTheByteByByteDefinitionAndRoundTrips(int length)
    {
        var plain = Pattern(length);

        var layered = new SimpleEncryptionService().EncryptData(plain);

        Assert.Equal("ENCR"u8.ToArray(), layered[..4]);
        // The round trip alone would not catch a wrong key index, because the same mistake in both
        // directions cancels out. Comparing with the plain reference does catch it.
        Assert.Equal(XorReference(plain, EncrKey), layered[4..]);
        Assert.Equal(plain, SimpleEncryptionService.DecryptData(layered));
    }

    [Fact]
    public void DecodingUsesTheConfiguredKey()
    {
        var layered = new SimpleEncryptionService().EncryptData(Pattern(64));
        // The data is layered with the old key and decoded after the switch, so the expected
        // result is the stored payload XORed with the new key, not the original pattern. A key
        // cached from the first call would fail here.
        var otherKey = EncrKey.Select(b => (byte)(b + 1)).ToArray();
        BuildConfig.Use(new BuildConfig(otherKey, Aes2Key, Aes2Iv, MarkerSeed, 0));

        Assert.Equal(XorReference(layered.AsSpan(4), otherKey), SimpleEncryptionService.DecryptData(layered));
    }

    /// <summary>
    /// Null and short input give false instead of throwing. Only the first four bytes matter, so
    /// "ENCRypted" counts as layered and "xENCR" does not.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("ENC", false)]
    [InlineData("ENCR", true)]
    [InlineData("ENCRypted", true)]
    [InlineData("xENCR", false)]
    public void IsEncryptedNeedsTheMagicAtTheStart(string? text, bool expected)
    {
        var data = text is null ? null : Encoding.ASCII.GetBytes(text);

        Assert.Equal(expected, SimpleEncryptionService.IsEncrypted(data));
    }

    [Fact]
    public void TheBuildHookLayersAPlainFile()
    {
        var plain = Pattern(100);
        var path = WriteFile("ui_main.bundle", plain);

        var result = new SimpleEncryptionService().Encrypt(new EncryptFileInfo { BundleName = "ui_main", FileLoadPath = path });

        Assert.True(result.Encrypted);
        Assert.Equal(new SimpleEncryptionService().EncryptData(plain), result.EncryptedData);
        Assert.Equal(new ConsoleEntry(LogType.Log, "[加密服务] 已加密: ui_main", string.Empty), Assert.Single(Logged.Entries));
    }

    [Fact]
    public void TheBuildHookPassesLayeredContentThroughAndTheAppThenAltersIt()
    {
        // Ordinary text that happens to begin with the magic. The hook takes it for layered
        // content and stores it unchanged, still reporting Encrypted as true.
        var content = "ENCRYPTION notes"u8.ToArray();
        var path = WriteFile("notes.bundle", content);

        var result = new SimpleEncryptionService().Encrypt(new EncryptFileInfo { BundleName = "notes", FileLoadPath = path });

        Assert.True(result.Encrypted);
        Assert.Equal(content, result.EncryptedData);
        Assert.Equal(new ConsoleEntry(LogType.Warning, "[加密服务] 文件已加密，跳过: notes", string.Empty),
            Assert.Single(Logged.Entries));
        // Decoding cannot tell such text from a real layer: it drops the first four of the 16
        // bytes and XORs the other 12 with the key.
        Assert.Equal(XorReference(content.AsSpan(4), EncrKey), SimpleEncryptionService.DecryptData(result.EncryptedData));
    }

    [Fact]
    public void TheBuildHookReportsAnUnreadableFile()
    {
        // The path lies in the scratch folder but nothing is written there, so reading it fails.
        var path = MissingFile("gone.bundle");

        var result = new SimpleEncryptionService().Encrypt(new EncryptFileInfo { BundleName = "gone", FileLoadPath = path });

        // This overload does not throw on a read failure; a caller must look at Encrypted, because
        // EncryptedData is null.
        Assert.False(result.Encrypted);
        Assert.Null(result.EncryptedData);
        var entry = Assert.Single(Logged.Entries);
        Assert.Equal(LogType.Error, entry.Type);
        Assert.StartsWith("加密文件失败: " + path + ", 错误: ", entry.Message);
        // The known prefix already holds the path, so it is cut off first; the file name must
        // appear again in the error text that follows.
        Assert.Contains("gone.bundle", entry.Message[("加密文件失败: " + path + ", 错误: ").Length..]);
    }

    /// <summary>
    /// Covers an empty file, one shorter than the magic, exactly 64 KiB, and 196615 bytes, which is
    /// three times 64 KiB plus 7.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(65536)]
    [InlineData(65536 * 3 + 7)]
    public void TheStreamingHookStoresWhatTheWholeFileHookStores(int length)
    {
        var plain = Pattern(length);
        var path = WriteFile("big.bundle", plain);
        var info = new EncryptFileInfo { BundleName = "big", FileLoadPath = path };
        var whole = new SimpleEncryptionService().Encrypt(info);
        var output = new MemoryStream();

        var layered = new SimpleEncryptionService().Encrypt(info, output);

        Assert.True(layered);
        Assert.Equal(whole.EncryptedData, output.ToArray());
        // Storage costs exactly the four magic bytes: a 3-byte file is stored as 7 bytes and
        // decodes to 3 again.
        Assert.Equal(whole.EncryptedData!.Length - 4, SimpleEncryptionService.DecryptData(output.ToArray()).Length);
    }

    [Fact]
    public void TheStreamingHookPassesLayeredContentThroughWithTheWarning()
    {
        // 70004 bytes in total, so the pass-through is also checked beyond 64 KiB.
        var content = Encoding.ASCII.GetBytes("ENCR" + new string('x', 70_000));
        var path = WriteFile("notes.bundle", content);
        var output = new MemoryStream();

        // True means the stored content carries the magic, even though nothing was transformed
        // here.
        Assert.True(new SimpleEncryptionService().Encrypt(new EncryptFileInfo { BundleName = "notes", FileLoadPath = path }, output));

        Assert.Equal(content, output.ToArray());
        Assert.Equal(new ConsoleEntry(LogType.Warning, "[加密服务] 文件已加密，跳过: notes", string.Empty), Assert.Single(Logged.Entries));
    }

    [Fact]
    public void TheStreamingHookThrowsForAnUnreadableFileAfterTheError()
    {
        var path = MissingFile("gone.bundle");

        // Unlike the whole-file overload, the streaming one logs and then throws. Assert.Throws
        // wants exactly IOException, so a derived type such as FileNotFoundException would fail
        // the test.
        var error = Assert.Throws<IOException>(() =>
            new SimpleEncryptionService().Encrypt(new EncryptFileInfo { BundleName = "gone", FileLoadPath = path }, new MemoryStream()));

        Assert.Contains("gone", error.Message);
        Assert.Contains(path, error.Message);
        Assert.StartsWith("加密文件失败: " + path + ", 错误: ", Assert.Single(Logged.Entries).Message);
    }
}

/*
 * Fixes the format and the failure behaviour of AESEncryptionService. Layered data is the four
 * bytes "AES2" followed by AES-CBC ciphertext with PKCS7 padding, which the first test recomputes
 * independently with the platform's Aes. Decryption does not throw on the bad input tried here: it
 * returns the same array, and only the log tells a failure from data that was never layered. Other
 * tests cover the build hook with its 1024-byte threshold, and the key generator's output.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Assets;
using Engine.Core;
using Game.Encryption;

namespace Shell.Tests.Resources;

public sealed class AESEncryptionServiceTests : LayerTestBase
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(1023)]
    [InlineData(1024)]
    public void LayeringIsTheMagicAndTheCbcCiphertextUnderTheConfiguredKey(int length)
    {
        var plain = Pattern(length);
        using var aes = Aes.Create();
        aes.Key = Aes2Key;

        var layered = new AESEncryptionService().EncryptDataAES(plain);

        // PKCS7 always adds 1 to 16 bytes, so whole blocks gain an extra one: length 15 gives 4 +
        // 16 = 20, length 16 gives 4 + 32 = 36.
        Assert.Equal(4 + 16 * (length / 16 + 1), layered.Length);
        Assert.Equal("AES2"u8.ToArray(), layered[..4]);
        Assert.Equal(aes.EncryptCbc(plain, Aes2Iv, PaddingMode.PKCS7), layered[4..]);
        Assert.Equal(plain, AESEncryptionService.DecryptData(layered));
        Assert.Empty(Logged.Entries);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(3)]
    public void AbsentOrShortDataIsReturnedUnchangedAfterTheError(int length)
    {
        // -1 stands for null, and 3 gives "AES", one byte short of the magic.
        var data = length < 0 ? null : "AES2"u8[..length].ToArray();

        // Same checks the reference: the caller gets its own array back, or null for null.
        Assert.Same(data, AESEncryptionService.DecryptData(data));
        Assert.Equal(new ConsoleEntry(LogType.Error, "AES解密失败：数据为空或太短", string.Empty), Assert.Single(Logged.Entries));
    }

    [Fact]
    public void DataWithoutTheMagicIsReturnedUnchangedWithoutALog()
    {
        var data = "ENCR and more"u8.ToArray();

        Assert.Same(data, AESEncryptionService.DecryptData(data));
        Assert.Empty(Logged.Entries);
    }

    public static TheoryData<string> Damage => new() { "not whole blocks", "bad padding", "no ciphertext" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedDataIsReturnedWithItsMagicAfterTheError(string damage)
    {
        // Pattern(40) is layered into 4 + 48 bytes; dropping the last leaves 47 bytes of
        // ciphertext, which is not a multiple of 16. The default case is the magic alone, which is
        // long enough to pass the length check and fails later.
        var layered = damage switch
        {
            "not whole blocks" => new AESEncryptionService().EncryptDataAES(Pattern(40))[..^1],
            "bad padding" => BadPadding(),
            _ => "AES2"u8.ToArray(),
        };

        var result = AESEncryptionService.DecryptData(layered);

        Assert.Same(layered, result);
        var entry = Assert.Single(Logged.Entries);
        Assert.Equal(LogType.Error, entry.Type);
        Assert.StartsWith("AES解密失败：", entry.Message);
        // Rules out the length check, so the error must come from the decryption step.
        Assert.NotEqual("AES解密失败：数据为空或太短", entry.Message);
    }

    [Theory]
    [InlineData(1023, false)]
    [InlineData(1024, true)]
    [InlineData(0, false)]
    [InlineData(5000, true)]
    public void OnlyFilesOf1024BytesOrMoreAreLayered(int length, bool expected)
    {
        Assert.Equal(expected, new AESEncryptionService().ShouldEncrypt("any", new byte[length]));
    }

    [Fact]
    public void TheBuildHookStoresA1023ByteFilePlain()
    {
        var plain = Pattern(1023);
        var path = WriteFile("small.bundle", plain);

        var result = new AESEncryptionService().Encrypt(new EncryptFileInfo { BundleName = "small", FileLoadPath = path });

        Assert.False(result.Encrypted);
        // A file below the threshold still returns its bytes, so Encrypted being false does not
        // mean there is no data.
        Assert.Equal(plain, result.EncryptedData);
        Assert.Empty(Logged.Entries);
    }

    [Fact]
    public void TheBuildHookLayersA1024ByteFileInto1044Bytes()
    {
        var plain = Pattern(1024);
        var path = WriteFile("big.bundle", plain);

        var result = new AESEncryptionService().Encrypt(new EncryptFileInfo { BundleName = "big", FileLoadPath = path });

        Assert.True(result.Encrypted);
        // 1024 bytes are 64 full blocks, padding adds one more, and the magic adds 4: 65 * 16 + 4
        // = 1044.
        Assert.Equal(1044, result.EncryptedData!.Length);
        Assert.Equal(plain, AESEncryptionService.DecryptData(result.EncryptedData));
        Assert.Equal(new ConsoleEntry(LogType.Log, "[AES加密] big: 1024 -> 1044 字节", string.Empty), Assert.Single(Logged.Entries));
    }

    [Fact]
    public void TheBuildHookReportsAnUnreadableFile()
    {
        var path = MissingFile("gone.bundle");

        var result = new AESEncryptionService().Encrypt(new EncryptFileInfo { BundleName = "gone", FileLoadPath = path });

        Assert.False(result.Encrypted);
        // Null data tells a failed read from a small file that was stored plain; Encrypted is
        // false in both cases.
        Assert.Null(result.EncryptedData);
        var entry = Assert.Single(Logged.Entries);
        Assert.Equal(LogType.Error, entry.Type);
        // Only the start is compared, because what follows is the error's own text.
        Assert.StartsWith("AES加密文件失败: " + path + ", 错误: ", entry.Message);
    }

    [Fact]
    public void GenerateRandomKeyWritesAFreshKeyAndIvAsHexLists()
    {
        AESEncryptionService.GenerateRandomKey();

        var lines = Logged.Messages.ToArray();
        Assert.Equal(4, lines.Length);
        Assert.Equal("生成的AES密钥（Key）：", lines[0]);
        // The "0x" belongs to the separator, so the first byte has none. One byte plus 31 repeats
        // makes a 32-byte key, and 15 repeats below make a 16-byte IV.
        Assert.Matches("^[0-9A-F]{2}(, 0x[0-9A-F]{2}){31}$", lines[1]);
        Assert.Equal("生成的AES初始化向量（IV）：", lines[2]);
        Assert.Matches("^[0-9A-F]{2}(, 0x[0-9A-F]{2}){15}$", lines[3]);
        // HexOf has to use the same format as the log, or this inequality would hold for any key.
        Assert.NotEqual(HexOf(Aes2Key), lines[1]);
    }

    // A ciphertext whose last plain byte is 0, which PKCS7 never produces.
    private static byte[] BadPadding()
    {
        using var aes = Aes.Create();
        aes.Key = Aes2Key;
        // Without padding, 32 zero bytes encrypt to exactly two blocks, so the length is valid and
        // only the padding check can fail.
        var cipher = aes.EncryptCbc(new byte[32], Aes2Iv, PaddingMode.None);
        return Encoding.ASCII.GetBytes("AES2").Concat(cipher).ToArray();
    }

    private static string HexOf(byte[] bytes) => string.Join(", 0x", bytes.Select(b => b.ToString("X2")));
}

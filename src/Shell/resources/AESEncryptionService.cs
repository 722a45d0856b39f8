using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using Engine.Assets;
using Engine.Core;

namespace Game.Encryption;

/// <summary>
/// The "AES2" file layer: the magic "AES2", then the AES-256-CBC ciphertext (PKCS7 padding) of the whole
/// file under the configured key and IV. As a build hook it layers only files of 1024 bytes or more.
/// Main thread in the app.
/// </summary>
public class AESEncryptionService : IEncryptionServices
{
    /// <summary>Files shorter than this are stored plain by the build hook.</summary>
    public const int MinEncryptLength = 1024;

    /// <summary>"AES2": tells a layered file from a plain one.</summary>
    public static ReadOnlySpan<byte> ENCRYPT_HEADER => "AES2"u8;

    // Shared with the build step through the build configuration; copies per call.
    private static byte[] AES_KEY => BuildConfig.Current.Aes2Key;

    private static byte[] AES_IV => BuildConfig.Current.Aes2Iv;

    /// <summary>True when the data is present, at least 4 bytes long and starts with "AES2".</summary>
    public static bool IsEncrypted([NotNullWhen(true)] byte[]? data) =>
        data is not null && data.AsSpan().StartsWith(ENCRYPT_HEADER);

    /// <summary>
    /// Removes the layer. Data that is absent or shorter than the magic is logged and returned unchanged; data
    /// without the magic is returned unchanged without a log; a ciphertext that does not decrypt is logged and
    /// the input is returned as it was, magic included. Never throws.
    /// </summary>
    [return: NotNullIfNotNull(nameof(encryptedData))]
    public static byte[]? DecryptData(byte[]? encryptedData)
    {
        if (encryptedData is null || encryptedData.Length < ENCRYPT_HEADER.Length)
        {
            EngineConsole.LogError("AES解密失败：数据为空或太短");
            return encryptedData;
        }
        if (!encryptedData.AsSpan().StartsWith(ENCRYPT_HEADER))
        {
            return encryptedData;
        }
        try
        {
            using var aes = Aes.Create();
            aes.Key = AES_KEY;
            return aes.DecryptCbc(encryptedData.AsSpan(ENCRYPT_HEADER.Length), AES_IV, PaddingMode.PKCS7);
        }
        catch (Exception e)
        {
            EngineConsole.LogError("AES解密失败：" + e.Message);
            return encryptedData;
        }
    }

    /// <summary>"AES2" followed by the ciphertext of the whole data. Failures are thrown to the caller.</summary>
    public byte[] EncryptDataAES(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var aes = Aes.Create();
        aes.Key = AES_KEY;
        var cipherLength = aes.GetCiphertextLengthCbc(data.Length, PaddingMode.PKCS7);
        var layered = new byte[ENCRYPT_HEADER.Length + cipherLength];
        ENCRYPT_HEADER.CopyTo(layered);
        aes.EncryptCbc(data, AES_IV, layered.AsSpan(ENCRYPT_HEADER.Length), PaddingMode.PKCS7);
        return layered;
    }

    /// <summary>True for data of 1024 bytes or more, whatever the bundle.</summary>
    public bool ShouldEncrypt(string bundleName, byte[]? data) => data is not null && data.Length >= MinEncryptLength;

    /// <summary>
    /// Build hook: layers the bundle file when <see cref="ShouldEncrypt"/> accepts it, else hands back its bytes
    /// as not encrypted. A read or layering failure is logged and reported as not encrypted with no bytes.
    /// </summary>
    public virtual EncryptResult Encrypt(EncryptFileInfo fileInfo)
    {
        ArgumentNullException.ThrowIfNull(fileInfo);
        try
        {
            var data = File.ReadAllBytes(fileInfo.FileLoadPath);
            if (!ShouldEncrypt(fileInfo.BundleName, data))
            {
                return new EncryptResult(false, data);
            }
            var layered = EncryptDataAES(data);
            EngineConsole.Log(string.Format(CultureInfo.InvariantCulture, "[AES加密] {0}: {1} -> {2} 字节",
                fileInfo.BundleName, data.Length, layered.Length));
            return new EncryptResult(true, layered);
        }
        catch (Exception e)
        {
            EngineConsole.LogError("AES加密文件失败: " + fileInfo.FileLoadPath + ", 错误: " + e.Message);
            return new EncryptResult(false, null);
        }
    }

    /// <summary>
    /// Developer tool: makes a fresh random 32-byte key and 16-byte IV and writes them to the console (two
    /// hex digits a byte, joined by ", 0x"). Prints new values only, never the configured ones.
    /// </summary>
    public static void GenerateRandomKey()
    {
        using var aes = Aes.Create();
        aes.GenerateKey();
        aes.GenerateIV();
        EngineConsole.LogError("生成的AES密钥（Key）：");
        EngineConsole.LogError(HexList(aes.Key));
        EngineConsole.LogError("生成的AES初始化向量（IV）：");
        EngineConsole.LogError(HexList(aes.IV));
    }

    private static string HexList(byte[] bytes) =>
        string.Join(", 0x", bytes.Select(b => b.ToString("X2", CultureInfo.InvariantCulture)));
}

using System.Diagnostics.CodeAnalysis;
using Engine.Assets;
using Engine.Core;

namespace Game.Encryption;

/// <summary>
/// The "ENCR" file layer: the magic "ENCR", then every plain byte XOR the 16-byte key, the key index starting
/// at the first byte after the magic. The package builder calls <see cref="Encrypt"/> once per bundle file; the
/// app removes the layer with <see cref="DecryptData"/> (bundles through <see cref="DecryptionStream"/>, and
/// raw files through the resource manager). Main thread in the app.
/// </summary>
public class SimpleEncryptionService : IStreamEncryptionServices
{
    /// <summary>"ENCR": tells a layered file from a plain one.</summary>
    public static ReadOnlySpan<byte> ENCRYPT_HEADER => "ENCR"u8;

    // Shared with the build step through the build configuration; a copy per call.
    private static byte[] ENCRYPT_KEY => BuildConfig.Current.EncrKey;

    /// <summary>True when the data is present, at least 4 bytes long and starts with "ENCR".</summary>
    public static bool IsEncrypted([NotNullWhen(true)] byte[]? data) =>
        data is not null && data.AsSpan().StartsWith(ENCRYPT_HEADER);

    /// <summary>
    /// Removes the layer. Data that is absent or shorter than the magic is logged and returned unchanged; data
    /// without the magic is returned unchanged without a log. Never throws.
    /// </summary>
    [return: NotNullIfNotNull(nameof(encryptedData))]
    public static byte[]? DecryptData(byte[]? encryptedData)
    {
        if (encryptedData is null || encryptedData.Length < ENCRYPT_HEADER.Length)
        {
            EngineConsole.LogError("解密失败：数据为空或太短");
            return encryptedData;
        }
        if (!encryptedData.AsSpan().StartsWith(ENCRYPT_HEADER))
        {
            return encryptedData;
        }

        var payload = encryptedData.AsSpan(ENCRYPT_HEADER.Length);
        // Every byte is written below, so the zeroing of a normal allocation would be wasted on large bundles.
        var plain = GC.AllocateUninitializedArray<byte>(payload.Length);
        RepeatingKeyXor.Apply(payload, plain, ENCRYPT_KEY);
        return plain;
    }

    /// <summary>"ENCR" followed by the data XOR the key: 4 bytes longer than the data.</summary>
    public byte[] EncryptData(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var layered = GC.AllocateUninitializedArray<byte>(ENCRYPT_HEADER.Length + data.Length);
        ENCRYPT_HEADER.CopyTo(layered);
        RepeatingKeyXor.Apply(data, layered.AsSpan(ENCRYPT_HEADER.Length), ENCRYPT_KEY);
        return layered;
    }

    /// <summary>
    /// Build hook: layers the bundle file. Content that already starts with "ENCR" is passed through with a
    /// warning (and still reported as encrypted); a read or layering failure is logged and reported as not
    /// encrypted with no bytes.
    /// </summary>
    public virtual EncryptResult Encrypt(EncryptFileInfo fileInfo)
    {
        ArgumentNullException.ThrowIfNull(fileInfo);
        try
        {
            var data = File.ReadAllBytes(fileInfo.FileLoadPath);
            if (IsEncrypted(data))
            {
                EngineConsole.LogWarning("[加密服务] 文件已加密，跳过: " + fileInfo.BundleName);
                return new EncryptResult(true, data);
            }
            var layered = EncryptData(data);
            EngineConsole.Log("[加密服务] 已加密: " + fileInfo.BundleName);
            return new EncryptResult(true, layered);
        }
        catch (Exception e)
        {
            EngineConsole.LogError("加密文件失败: " + fileInfo.FileLoadPath + ", 错误: " + e.Message);
            return new EncryptResult(false, null);
        }
    }

    /// <summary>
    /// Build hook, from stream to stream (the package writer's choice, so a large file never sits in memory whole):
    /// the same layer, the same log lines as <see cref="Encrypt(EncryptFileInfo)"/>. A read or layering failure is
    /// logged as there and then thrown, naming the file and the cause, so the build fails rather than ship the
    /// file plain.
    /// </summary>
    public virtual bool Encrypt(EncryptFileInfo fileInfo, Stream output)
    {
        ArgumentNullException.ThrowIfNull(fileInfo);
        ArgumentNullException.ThrowIfNull(output);
        try
        {
            using var source = new FileStream(fileInfo.FileLoadPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            // A whole number of key lengths per chunk keeps the key index of every chunk at 0.
            var buffer = new byte[64 * 1024];
            var head = source.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (buffer.AsSpan(0, head).StartsWith(ENCRYPT_HEADER))
            {
                EngineConsole.LogWarning("[加密服务] 文件已加密，跳过: " + fileInfo.BundleName);
                output.Write(buffer, 0, head);
                source.CopyTo(output);
                return true;
            }
            var key = ENCRYPT_KEY;
            if (buffer.Length % key.Length != 0)
            {
                throw new InvalidOperationException($"the key length {key.Length} does not divide the chunk length");
            }
            output.Write(ENCRYPT_HEADER);
            for (var read = head; read > 0; read = source.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false))
            {
                var chunk = buffer.AsSpan(0, read);
                RepeatingKeyXor.Apply(chunk, chunk, key);
                output.Write(chunk);
            }
            EngineConsole.Log("[加密服务] 已加密: " + fileInfo.BundleName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            EngineConsole.LogError("加密文件失败: " + fileInfo.FileLoadPath + ", 错误: " + e.Message);
            throw new IOException($"{fileInfo.BundleName}: the \"ENCR\" layer failed on {fileInfo.FileLoadPath}: {e.Message}", e);
        }
    }

    /// <summary>Every bundle is layered.</summary>
    public bool ShouldEncrypt(string bundleName, byte[] data) => true;
}

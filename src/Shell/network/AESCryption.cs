using System.Security.Cryptography;
using System.Text;
using Engine.Core;

/// <summary>
/// The key and IV of one game-server connection, taken from the server's key frame, and the AES-CBC/PKCS7 cipher of
/// every later frame in both directions (the same IV for every frame, no chaining between frames). Without a usable
/// key and IV, frames pass through unchanged. Main thread only.
/// </summary>
/// <remarks>
/// Key frame, unencrypted: byte 0 is the key length L, bytes 1 to L the key, the rest the IV; every key and IV byte
/// is masked by XOR with <see cref="KeyMagicCode"/> (the build configuration's "keyMaskByte", shared with the server).
/// </remarks>
public sealed class AESCryption : IDisposable
{
    private byte[]? _aesKey;
    private byte[]? _aesIV;

    // Made once the key and IV have lengths AES accepts; each frame is one one-shot transform over it.
    private Aes? _aes;

    public AESCryption(string? iv, string? key, bool enable)
    {
        KeyMagicCode = BuildConfig.Current.KeyMaskByte;
        if (!string.IsNullOrEmpty(iv))
        {
            _aesIV = Encoding.UTF8.GetBytes(iv);
        }
        if (!string.IsNullOrEmpty(key))
        {
            _aesKey = Encoding.UTF8.GetBytes(key);
        }
        Enable = enable;
        MakeCipher();
    }

    /// <summary>Encryption switched on.</summary>
    public bool Enable { get; set; }

    /// <summary>The one-byte mask of the key frame.</summary>
    public byte KeyMagicCode { get; set; }

    /// <summary>The connection key; absent until the key frame (present and empty after a frame without key bytes).</summary>
    public byte[]? AesKey
    {
        get => _aesKey;
        private set => _aesKey = value;
    }

    /// <summary>The connection IV; absent until the key frame.</summary>
    public byte[]? AesIV
    {
        get => _aesIV;
        private set => _aesIV = value;
    }

    /// <summary>True when frames are really transformed: switched on, with a key and IV that AES accepts.</summary>
    internal bool CanTransform => Enable && _aes is not null;

    /// <summary>Takes the key and IV from a key frame, replacing earlier ones; an absent or empty frame changes nothing.</summary>
    public void DecryptKey(byte[]? data)
    {
        if (data is null || data.Length == 0)
        {
            return;
        }
        var count = Math.Min(data[0] + 1, data.Length);
        AesKey = Unmask(data.AsSpan(1, count - 1));
        AesIV = Unmask(data.AsSpan(count));
        MakeCipher();
        // Lengths only: the bytes are the connection's secret.
        EngineConsole.Log($"密钥长度: {AesKey.Length}, IV长度: {AesIV.Length}");
    }

    /// <summary>The frame encrypted, or the frame itself when switched off or without a usable key and IV.</summary>
    public byte[] EncryptData(byte[] data)
    {
        if (!CanTransform || data is null)
        {
            return data!;
        }
        try
        {
            return _aes!.EncryptCbc(data, _aesIV!, PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            return data;
        }
    }

    /// <summary>
    /// The frame decrypted, or the frame itself when switched off, without a usable key and IV, or when it is no
    /// cipher text under the key (a length that is no multiple of 16, wrong padding).
    /// </summary>
    public byte[] DecryptData(byte[] data) => (CanTransform ? TryDecrypt(data) : null) ?? data;

    /// <summary>The frame decrypted, or null when it is no cipher text under the key. Only while <see cref="CanTransform"/>.</summary>
    internal byte[]? TryDecrypt(byte[]? data)
    {
        if (data is null || data.Length == 0 || data.Length % 16 != 0)
        {
            return null;
        }
        try
        {
            return _aes!.DecryptCbc(data, _aesIV!, PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    /// <summary>Releases the cipher; the key and IV stay readable.</summary>
    public void Dispose()
    {
        _aes?.Dispose();
        _aes = null;
    }

    private byte[] Unmask(ReadOnlySpan<byte> masked)
    {
        var plain = masked.ToArray();
        for (var i = 0; i < plain.Length; i++)
        {
            plain[i] ^= KeyMagicCode;
        }
        return plain;
    }

    private void MakeCipher()
    {
        _aes?.Dispose();
        _aes = null;
        if (_aesKey is not { Length: 16 or 24 or 32 } || _aesIV is not { Length: 16 })
        {
            return;
        }
        var aes = Aes.Create();
        aes.Key = _aesKey;
        _aes = aes;
    }
}

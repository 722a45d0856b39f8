using System.Security.Cryptography;

namespace DevServer.Game;

/// <summary>One session's AES-CBC/PKCS7 cipher: the same key and IV for every frame in both directions.</summary>
internal sealed class SessionCipher
{
    private readonly Aes _encryptor = Aes.Create();
    private readonly Aes _decryptor = Aes.Create();
    private readonly byte[] _iv;
    private readonly object _encryptGate = new();

    public SessionCipher(int keyLength)
    {
        Key = RandomNumberGenerator.GetBytes(keyLength);
        _iv = RandomNumberGenerator.GetBytes(WireFormat.IvLength);
        _encryptor.Key = Key;
        _decryptor.Key = Key;
    }

    public byte[] Key { get; }

    public ReadOnlySpan<byte> Iv => _iv;

    /// <summary>Any thread: replies and test-triggered frames may be encrypted at once.</summary>
    public byte[] Encrypt(ReadOnlySpan<byte> plain, PaddingMode padding = PaddingMode.PKCS7)
    {
        lock (_encryptGate)
        {
            return _encryptor.EncryptCbc(plain, _iv, padding);
        }
    }

    /// <summary>The receive loop only. None when the bytes are no cipher text under this key.</summary>
    public byte[]? TryDecrypt(ReadOnlySpan<byte> cipher)
    {
        if (cipher.Length == 0 || cipher.Length % 16 != 0)
        {
            return null;
        }
        try
        {
            return _decryptor.DecryptCbc(cipher, _iv, PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }
}

using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Verinet.Tcp;

/// <summary>AES-256 in ECB mode with PKCS7 padding under a key of 32 UTF-8 bytes. Nothing calls it. Any thread.</summary>
public static class Aes
{
    private static string _key = string.Empty;

    /// <summary>Takes the key; fails with "please check key, current length is: N" unless its UTF-8 form is 32 bytes.</summary>
    public static void SetKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The cipher keys with the UTF-8 bytes, so those are what must number 32.
        var length = Encoding.UTF8.GetByteCount(key);
        if (length != 32)
        {
            throw new ArgumentException("please check key, current length is: " + length.ToString(CultureInfo.InvariantCulture));
        }
        _key = key;
    }

    public static byte[] Encrypt(byte[] toEncrypt)
    {
        ArgumentNullException.ThrowIfNull(toEncrypt);
        using var aes = Create();
        return aes.EncryptEcb(toEncrypt, PaddingMode.PKCS7);
    }

    public static byte[] Decrypt(byte[] toDecrypt)
    {
        ArgumentNullException.ThrowIfNull(toDecrypt);
        using var aes = Create();
        return aes.DecryptEcb(toDecrypt, PaddingMode.PKCS7);
    }

    /// <summary>Test hook: forgets the key.</summary>
    internal static void ResetForTests() => _key = string.Empty;

    private static System.Security.Cryptography.Aes Create()
    {
        if (_key.Length == 0)
        {
            throw new InvalidOperationException("no key set: call Aes.SetKey first");
        }
        var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(_key);
        return aes;
    }
}

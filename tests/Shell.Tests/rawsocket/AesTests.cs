using System.Security.Cryptography;
using System.Text;

namespace Shell.Tests.rawsocket;

public sealed class AesTests : IDisposable
{
    public void Dispose() => Verinet.Tcp.Aes.ResetForTests();

    [Fact]
    public void ItIsAes256EcbWithPkcs7UnderTheKeysUtf8Bytes()
    {
        var key = new string('k', 32);
        Verinet.Tcp.Aes.SetKey(key);
        var plain = Encoding.UTF8.GetBytes("sixteen bytes!!!+");

        var cipher = Verinet.Tcp.Aes.Encrypt(plain);

        using var reference = System.Security.Cryptography.Aes.Create();
        reference.Key = Encoding.UTF8.GetBytes(key);
        Assert.Equal(reference.EncryptEcb(plain, PaddingMode.PKCS7), cipher);
        Assert.Equal(32, cipher.Length);
        Assert.Equal(plain, Verinet.Tcp.Aes.Decrypt(cipher));
    }

    [Theory]
    [InlineData(31, "please check key, current length is: 31")]
    [InlineData(0, "please check key, current length is: 0")]
    public void AKeyOfAnotherLengthIsRefused(int length, string message)
    {
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => Verinet.Tcp.Aes.SetKey(new string('k', length))).Message);
        Assert.Throws<InvalidOperationException>(() => Verinet.Tcp.Aes.Encrypt([1]));
    }

    [Fact]
    public void AKeyIsMeasuredInUtf8BytesNotCharacters()
    {
        // 32 characters, 34 bytes: the cipher could not take it.
        var wide = "é" + "é" + new string('k', 30);
        Assert.Equal("please check key, current length is: 34", Assert.Throws<ArgumentException>(() => Verinet.Tcp.Aes.SetKey(wide)).Message);

        // 16 characters of two bytes each make a 32-byte key.
        Verinet.Tcp.Aes.SetKey(new string('é', 16));
        Assert.Equal([5, 6], Verinet.Tcp.Aes.Decrypt(Verinet.Tcp.Aes.Encrypt([5, 6])));
    }

    [Fact]
    public void WithoutAKeyBothFail()
    {
        Assert.Throws<InvalidOperationException>(() => Verinet.Tcp.Aes.Encrypt([1]));
        Assert.Throws<InvalidOperationException>(() => Verinet.Tcp.Aes.Decrypt(new byte[16]));
    }
}

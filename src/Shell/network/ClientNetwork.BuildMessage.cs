using System.Security.Cryptography;

namespace network.protobuf;

// Frames built for the scripts under a key of their own, without sending them.
public sealed partial class ClientNetwork
{
    /// <summary>
    /// One frame as a stream at position 0: the id's 4 bytes big-endian, then the payload; encrypted with AES-CBC/PKCS7
    /// under <paramref name="aesKey"/> and <paramref name="aesIV"/> when <paramref name="enableEncryption"/> is set
    /// (an absent key or IV then throws, and so does a length AES does not accept).
    /// </summary>
    public static MemoryStream BuildMessage(int messageId, byte[]? protobufData, byte[]? aesKey, byte[]? aesIV, bool enableEncryption)
    {
        var frame = NetworkFrame.Build(unchecked((uint)messageId), protobufData);
        if (enableEncryption)
        {
            frame = EncryptData(frame, aesKey, aesIV);
        }
        return new MemoryStream(frame, 0, frame.Length, writable: false, publiclyVisible: true);
    }

    private static byte[] EncryptData(byte[] data, byte[]? key, byte[]? iv)
    {
        if (key is null || iv is null)
        {
            throw new ArgumentException("AES密钥和IV不能为空");
        }
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(data, iv, PaddingMode.PKCS7);
    }
}

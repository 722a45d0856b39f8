using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Shell.Tests.network;

/// <summary>The server's half of the framing, written from the protocol description for the tests: key frame and cipher.</summary>
public sealed class GameFrames
{
    public GameFrames(int keyLength = 16, int seed = 1)
    {
        var random = new Random(seed);
        Key = new byte[keyLength];
        Iv = new byte[16];
        random.NextBytes(Key);
        random.NextBytes(Iv);
    }

    public byte[] Key { get; }

    public byte[] Iv { get; }

    /// <summary>L, then key and IV, every byte XOR the mask.</summary>
    public byte[] KeyFrame(byte mask) =>
        [(byte)Key.Length, .. Key.Select(b => (byte)(b ^ mask)), .. Iv.Select(b => (byte)(b ^ mask))];

    public byte[] Encrypt(uint id, byte[] payload)
    {
        var plain = new byte[4 + payload.Length];
        BinaryPrimitives.WriteUInt32BigEndian(plain, id);
        payload.CopyTo(plain, 4);
        using var aes = Aes.Create();
        aes.Key = Key;
        return aes.EncryptCbc(plain, Iv, PaddingMode.PKCS7);
    }

    /// <summary>The plain frame, or null when the bytes are no cipher text under the key.</summary>
    public byte[]? TryDecrypt(byte[] frame)
    {
        if (frame.Length == 0 || frame.Length % 16 != 0)
        {
            return null;
        }
        using var aes = Aes.Create();
        aes.Key = Key;
        try
        {
            return aes.DecryptCbc(frame, Iv, PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    public (uint Id, byte[] Payload) Decrypt(byte[] frame)
    {
        var plain = TryDecrypt(frame) ?? throw new InvalidDataException("not a frame under this key");
        return (BinaryPrimitives.ReadUInt32BigEndian(plain), plain[4..]);
    }
}

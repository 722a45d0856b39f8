/*
 * Checks how AESCryption gets its key and IV, either from a masked key frame or from constructor
 * texts, and how it encrypts, decrypts or hands data back untouched. The constructor installs a
 * build configuration with a known mask before any cipher is made, and Dispose puts the default
 * back. GameFrames and the platform's Aes serve as the independent other side, so a mistake made
 * equally in EncryptData and DecryptData would still be noticed.
 */
using System.Security.Cryptography;
using Engine.Testing;

namespace Shell.Tests.network;

public sealed class AESCryptionTests : IDisposable
{
    private const byte TestMask = 0x5A;
    private readonly TestHost _t = new();

    public AESCryptionTests()
    {
        BuildConfig.Use(new BuildConfig(new byte[16], new byte[32], new byte[16], 7, TestMask));
    }

    public void Dispose()
    {
        BuildConfig.Reset();
        _t.Dispose();
    }

    [Fact]
    public void The_mask_comes_from_the_build_configuration()
    {
        Assert.Equal(TestMask, new AESCryption(null, null, true).KeyMagicCode);
        // With the test configuration gone, a newly built cipher must follow the current one;
        // comparing with Current keeps the real mask out of the test.
        BuildConfig.Reset();
        Assert.Equal(BuildConfig.Current.KeyMaskByte, new AESCryption(null, null, true).KeyMagicCode);
    }

    // Frame: byte 0 given, then (length - 1) bytes numbered from 1, masked; the key and IV are the unmasked ranges.
    [Theory]
    [InlineData(0, 1, 0, 0)]
    [InlineData(16, 1, 0, 0)]
    [InlineData(16, 17, 16, 0)]
    [InlineData(0, 9, 0, 8)]
    [InlineData(32, 20, 19, 0)]
    [InlineData(16, 33, 16, 16)]
    [InlineData(24, 41, 24, 16)]
    public void The_key_frame_splits_into_key_and_iv_and_each_is_unmasked(int lengthByte, int frameLength, int keyLength, int ivLength)
    {
        var frame = new byte[frameLength];
        frame[0] = (byte)lengthByte;
        for (var i = 1; i < frameLength; i++)
        {
            // Once unmasked, each byte equals its own position, so a split that is off by one
            // shows up as a shifted range.
            frame[i] = (byte)(i ^ TestMask);
        }
        var cipher = new AESCryption(null, null, true);

        cipher.DecryptKey(frame);

        Assert.Equal(Enumerable.Range(1, keyLength).Select(i => (byte)i), cipher.AesKey);
        // The IV starts right behind the key: length byte 24 in a frame of 41 gives key bytes 1 to
        // 24 and IV bytes 25 to 40. A length byte larger than the rest is cut down: 32 in a frame
        // of 20 leaves 19 key bytes and no IV.
        Assert.Equal(Enumerable.Range(1 + keyLength, ivLength).Select(i => (byte)i), cipher.AesIV);
        Assert.Equal(keyLength is 16 or 24 or 32 && ivLength == 16, cipher.CanTransform);
        // Lengths only: no key byte reaches the log.
        Assert.Equal($"密钥长度: {keyLength}, IV长度: {ivLength}", _t.Console.Messages.Single());
    }

    [Fact]
    public void An_absent_or_empty_key_frame_changes_nothing()
    {
        var cipher = new AESCryption(null, null, true);
        cipher.DecryptKey(null);
        cipher.DecryptKey([]);
        Assert.Null(cipher.AesKey);
        Assert.Null(cipher.AesIV);
    }

    /// <summary>
    /// PKCS7 adds at least one byte of padding: 4 bytes fill up to 16, 16 bytes need a whole extra
    /// block and become 32, and an empty input still gives 16.
    /// </summary>
    [Theory]
    [InlineData(4, 16)]
    [InlineData(16, 32)]
    [InlineData(0, 16)]
    public void A_plain_frame_encrypts_to_whole_blocks_that_the_server_reads_and_decrypts_back(int plainLength, int cipherLength)
    {
        var frames = new GameFrames();
        var cipher = new AESCryption(null, null, true);
        cipher.DecryptKey(frames.KeyFrame(TestMask));
        var plain = RandomNumberGenerator.GetBytes(plainLength);

        var sealedFrame = cipher.EncryptData(plain);

        Assert.Equal(cipherLength, sealedFrame.Length);
        Assert.Equal(plain, frames.TryDecrypt(sealedFrame));
        Assert.Equal(plain, cipher.DecryptData(sealedFrame));
    }

    [Fact]
    public void Frames_that_cannot_be_transformed_come_back_unchanged()
    {
        var frames = new GameFrames();
        var keyed = new AESCryption(null, null, true);
        keyed.DecryptKey(frames.KeyFrame(TestMask));
        var fifteen = RandomNumberGenerator.GetBytes(15);
        // One whole block, so it passes the length check and fails only when the padding is
        // examined.
        var badPadding = new byte[16];
        var unkeyed = new AESCryption(null, null, true);
        var switchedOff = new AESCryption("0123456789abcdef", "0123456789abcdef", false);
        var shortKey = new AESCryption(null, null, true);
        // The length byte claims all 16 remaining bytes for the key, which leaves the IV empty, so
        // the cipher cannot transform.
        shortKey.DecryptKey([16, .. new byte[16]]);

        Assert.Same(fifteen, keyed.DecryptData(fifteen));
        // TryDecrypt reports failure as null, whereas DecryptData returns its input; only the
        // former lets a caller tell a failure from plain data.
        Assert.Null(keyed.TryDecrypt(fifteen));
        Assert.Same(badPadding, keyed.DecryptData(badPadding));
        Assert.Same(fifteen, unkeyed.EncryptData(fifteen));
        Assert.Same(fifteen, switchedOff.EncryptData(fifteen));
        Assert.Same(fifteen, shortKey.EncryptData(fifteen));
        Assert.Same(fifteen, shortKey.DecryptData(fifteen));
    }

    [Fact]
    public void Texts_given_to_the_constructor_become_a_working_key_and_iv()
    {
        // The IV text comes first and the key text second, as the two assertions on AesKey and
        // AesIV show; swapped arguments would still encrypt, but under the wrong key.
        var cipher = new AESCryption("fedcba9876543210", "0123456789abcdef", true);
        var plain = new byte[] { 1, 2, 3, 4 };

        var sealedFrame = cipher.EncryptData(plain);

        Assert.Equal("0123456789abcdef"u8.ToArray(), cipher.AesKey);
        Assert.Equal("fedcba9876543210"u8.ToArray(), cipher.AesIV);
        using var aes = Aes.Create();
        aes.Key = cipher.AesKey!;
        Assert.Equal(plain, aes.DecryptCbc(sealedFrame, cipher.AesIV!));
    }
}

/*
 * Checks how AudioClip recognises a format from its leading bytes and what it reads from a WAV
 * header. The Wav helper builds a file in memory, so the expected length follows from the same
 * numbers that went into the header. Bytes that match no format must give null and a single error
 * in the host's console.
 */
using System.Buffers.Binary;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class AudioClipTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The near misses matter most: a RIFF container holding AVI is not a WAV, and of two rows that
    /// differ only in their second byte, 0xFB gives Mp3 and 0xFD gives Unknown.
    /// </summary>
    public static TheoryData<byte[], AudioFormat> Magic() => new()
    {
        { Wav(8000, 1, 16, 16000), AudioFormat.Wav },
        { "OggS\0\u0002rest"u8.ToArray(), AudioFormat.Ogg },
        { "ID3\u0004\0\0\0\0\0\0"u8.ToArray(), AudioFormat.Mp3 },
        { [0xFF, 0xFB, 0x90, 0x64], AudioFormat.Mp3 },
        { [0xFF, 0xFD, 0x90, 0x64], AudioFormat.Unknown },
        { "RIFF\0\0\0\0AVI "u8.ToArray(), AudioFormat.Unknown },
        { "plain text"u8.ToArray(), AudioFormat.Unknown },
    };

    [Theory]
    [MemberData(nameof(Magic))]
    public void FormatComesFromTheMagicBytes(byte[] data, AudioFormat format)
    {
        Assert.Equal(format, AudioClip.DetectFormat(data));
    }

    /// <summary>
    /// Seconds are data bytes divided by bytes per second. For the stereo row, 44100 / (44100 * 2 *
    /// 2) = 0.25.
    /// </summary>
    [Theory]
    [InlineData(8000, 1, 16, 16000, 1f)]
    [InlineData(44100, 2, 16, 44100, 0.25f)]
    [InlineData(22050, 1, 8, 11025, 0.5f)]
    public void WavHeaderGivesLengthChannelsAndFrequency(int rate, int channels, int bits, int dataBytes, float seconds)
    {
        var clip = AudioClip.Create(Wav(rate, channels, bits, dataBytes), "beep")!;

        Assert.Equal((AudioFormat.Wav, "beep", channels, rate), (clip.Format, clip.Name, clip.Channels, clip.Frequency));
        Assert.Equal(seconds, clip.Length!.Value, 4);
    }

    [Fact]
    public void OtherFormatsKeepTheirBytesWithAnUnknownLength()
    {
        var data = "OggS\0\u0002rest"u8.ToArray();

        var clip = AudioClip.Create(data, "music")!;

        // The clip holds the caller's array itself, not a copy, so later changes to the array show
        // in the clip.
        Assert.Same(data, clip.Data);
        Assert.Null(clip.Length);
    }

    [Fact]
    public void UnknownBytesGiveNullAndOneErrorLineNamingTheClip()
    {
        Assert.Null(AudioClip.Create("plain text"u8.ToArray(), "voice"));

        // Looks at entries of every type, so an extra warning or info line would fail too.
        var error = Assert.Single(_t.Console.Entries);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains("'voice'", error.Message);
    }

    private static byte[] Wav(int rate, int channels, int bits, int dataBytes)
    {
        // A 44-byte header followed by the samples, which stay zero because only the header is
        // read for these checks.
        var file = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out its own tag and size field, so it is 44 + dataBytes - 8.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        // Format tag 1 is plain PCM, whose fmt chunk is the 16 bytes written above.
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), rate);
        // Bytes per second: 44100 Hz in 16-bit stereo gives 176400. Dividing last keeps the
        // arithmetic in whole bytes.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), (short)bits);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), dataBytes);
        return file;
    }
}

/*
 * Checks that AudioClip recognises a sound by its leading bytes, reads length, channels and
 * frequency from a WAV header, and reports unknown data as one console error and a null clip.
 */
using Engine.Core;
using Engine.Testing;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class AudioClipTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The leading text alone does not decide: RIFF followed by "AVI " is Unknown. The two
    /// four-byte rows differ only in their second byte, and only the one with 0xFB counts as MP3.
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
    /// Seconds are data bytes divided by rate × channels × bytes per sample: 44100 / (44100 × 2 ×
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

        // The clip holds the very array it was given, not a copy.
        Assert.Same(data, clip.Data);
        Assert.Null(clip.Length);
    }

    [Fact]
    public void UnknownBytesGiveNullAndOneErrorLineNamingTheClip()
    {
        Assert.Null(AudioClip.Create("plain text"u8.ToArray(), "voice"));

        // Single also rules out a second entry of any kind.
        var error = Assert.Single(_t.Console.Entries);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains("'voice'", error.Message);
    }

    private static byte[] Wav(int rate, int channels, int bits, int dataBytes) => WavFiles.Silence(rate, channels, bits, dataBytes);
}

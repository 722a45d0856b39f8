using System.Buffers.Binary;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Encoded audio held as data: the bytes, their format and, for WAV, the length, channels and sample rate read from the
/// header. Decoding and playing are the window's job. Clips may be created on any thread.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private byte[] _data;

    private AudioClip(string name, byte[] data, AudioFormat format, float? length, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Format = format;
        Length = length;
        Channels = channels;
        Frequency = frequency;
    }

    /// <inheritdoc />
    public override string Name { get; set; }

    /// <summary>The encoded bytes as given; empty once the clip is destroyed.</summary>
    public byte[] Data => _data;

    /// <summary>The format told from the magic bytes.</summary>
    public AudioFormat Format { get; }

    /// <summary>The length in seconds when the header gives it (WAV), else null.</summary>
    public float? Length { get; }

    /// <summary>The channel count from a WAV header, else 0 (unknown).</summary>
    public int Channels { get; }

    /// <summary>The sample rate in Hz from a WAV header, else 0 (unknown).</summary>
    public int Frequency { get; }

    /// <summary>
    /// Wraps encoded audio. Bytes that are empty or not MP3, WAV or Ogg give null and one error line naming
    /// <paramref name="name"/>. The array is kept, not copied. Any thread.
    /// </summary>
    public static AudioClip? Create(byte[] data, string name)
    {
        var format = data is null ? AudioFormat.Unknown : DetectFormat(data);
        if (format == AudioFormat.Unknown)
        {
            EngineConsole.LogError($"AudioClip '{name}' not created: " +
                (data is null || data.Length == 0 ? "no data" : "not MP3, WAV or Ogg (unrecognised magic bytes)"));
            return null;
        }
        float? length = null;
        int channels = 0, frequency = 0;
        if (format == AudioFormat.Wav && TryReadWav(data!, out var seconds, out channels, out frequency))
        {
            length = seconds;
        }
        return new AudioClip(name, data!, format, length, channels, frequency);
    }

    /// <summary>Tells the format from the first bytes.</summary>
    public static AudioFormat DetectFormat(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return AudioFormat.Wav;
        }
        if (data.StartsWith("OggS"u8))
        {
            return AudioFormat.Ogg;
        }
        // An ID3v2 tag, or an MPEG audio frame sync (11 set bits) with layer III.
        if (data.StartsWith("ID3"u8) || (data.Length >= 2 && data[0] == 0xFF && (data[1] & 0xE6) == 0xE2))
        {
            return AudioFormat.Mp3;
        }
        return AudioFormat.Unknown;
    }

    internal override void DestroyNow()
    {
        IsDestroyed = true;
        _data = Array.Empty<byte>();
    }

    private static bool TryReadWav(ReadOnlySpan<byte> data, out float seconds, out int channels, out int frequency)
    {
        seconds = 0;
        channels = frequency = 0;
        var byteRate = 0u;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= data.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                frequency = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 4, 4)), int.MaxValue);
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A streamed or truncated file may claim more than it holds: count what is there.
                var available = (uint)(data.Length - body);
                if (byteRate == 0)
                {
                    return false;
                }
                seconds = Math.Min(size, available) / (float)byteRate;
                return true;
            }
            // Chunks are padded to an even size.
            pos = (int)Math.Min((long)body + size + (size & 1), int.MaxValue);
        }
        return false;
    }
}

using System.Buffers.Binary;
using Engine.Raylib;
using Engine.Testing;
using Engine.UI;

namespace Window.Tests;

/// <summary>
/// Audio needs no window. With a device (a sound card, or the ALSA null device of scripts/setup-audio.sh) clips play;
/// without one every call quietly does nothing. Either way nothing throws.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibAudioPlayerTests
{
    [Fact]
    public void A_wav_clip_plays_when_the_device_is_ready_and_is_silent_otherwise()
    {
        using var test = new TestHost();
        using var player = RaylibAudioPlayer.Open();
        var clip = AudioClip.Create(SineWav(0.5f), "beep")!;

        var playing = player.Play(clip, 0.1f);

        Assert.Equal(player.IsReady, playing);
        // How long it stays playing depends on the device (ALSA's null device drains at once), so only stopping is checked.
        player.Stop(clip);
        Assert.False(player.IsPlaying(clip));
    }

    [Fact]
    public void Bad_audio_data_stays_silent_with_a_warning_and_a_destroyed_clip_is_freed()
    {
        using var test = new TestHost();
        using var player = RaylibAudioPlayer.Open();
        var broken = AudioClip.Create([.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8, .. "junkjunk"u8], "broken")!;
        var clip = AudioClip.Create(SineWav(0.1f), "short")!;

        Assert.False(player.Play(broken));
        if (player.IsReady)
        {
            Assert.True(test.Console.ContainsFragment("'broken'"));
        }
        player.Play(clip);
        Engine.Core.EngineObject.DestroyImmediate(clip);
        player.Update();
        Assert.False(player.Play(clip));
    }

    /// <summary>A mono 16-bit 22.05 kHz sine of 440 Hz.</summary>
    private static byte[] SineWav(float seconds)
    {
        const int rate = 22050;
        var samples = (int)(rate * seconds);
        var data = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(data);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples * 2);
        for (var i = 0; i < samples; i++)
        {
            var value = (short)(MathF.Sin(2 * MathF.PI * 440 * i / rate) * 8000);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(44 + i * 2), value);
        }
        return data;
    }
}

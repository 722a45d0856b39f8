using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Plays sounds: the one place the app and the scripts play an <see cref="AudioClip"/>. Each call goes at once to
/// <see cref="Output"/> (the window sets its audio device there); without an output every call does nothing and a play
/// reports false. Main thread only.
/// </summary>
public static class AudioPlayer
{
    /// <summary>Where sounds go: the window's device, a recording output in tests, or none (silent).</summary>
    public static IAudioOutput? Output { get; set; }

    /// <summary>
    /// Plays a clip from its start at <paramref name="volume"/> (0 to 1), now. False when nothing plays (no output, no
    /// device, data that does not decode). Throws for no clip, a destroyed clip or a volume outside 0..1.
    /// </summary>
    public static bool Play(AudioClip clip, float volume = 1f)
    {
        EngineThread.AssertMain("AudioPlayer.Play");
        CheckClip(clip);
        if (!(volume >= 0f && volume <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(volume), volume, "the volume lies between 0 and 1");
        }
        return Output?.Play(clip, volume) ?? false;
    }

    /// <summary>Stops a clip if it is playing, now.</summary>
    public static void Stop(AudioClip clip)
    {
        EngineThread.AssertMain("AudioPlayer.Stop");
        CheckClip(clip);
        Output?.Stop(clip);
    }

    /// <summary>Stops every sound, now.</summary>
    public static void StopAll()
    {
        EngineThread.AssertMain("AudioPlayer.StopAll");
        Output?.StopAll();
    }

    /// <summary>True while the clip plays.</summary>
    public static bool IsPlaying(AudioClip clip)
    {
        CheckClip(clip);
        return Output?.IsPlaying(clip) ?? false;
    }

    /// <summary>Test hook: no output.</summary>
    public static void Reset() => Output = null;

    private static void CheckClip(AudioClip clip)
    {
        if (!clip.IsAlive())
        {
            throw new ArgumentNullException(nameof(clip), "no audio clip (none, or destroyed)");
        }
    }
}

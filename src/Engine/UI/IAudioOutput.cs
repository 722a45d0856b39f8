namespace Engine.UI;

/// <summary>
/// Where <see cref="AudioPlayer"/> sends sounds: the window's audio device, or a recording output in tests. Main thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Plays a clip from its start at a volume of 0..1; false when nothing plays (no device, bad data).</summary>
    bool Play(AudioClip clip, float volume);

    void Stop(AudioClip clip);

    void StopAll();

    bool IsPlaying(AudioClip clip);
}

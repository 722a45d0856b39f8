namespace Engine.UI;

/// <summary>
/// An audio output for headless runs and tests: records every play and stop, and counts a clip as playing from its
/// play until it is stopped (it has no device that would finish it). Main thread.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<(AudioClip Clip, float Volume)> _played = new();
    private readonly HashSet<AudioClip> _playing = new(ReferenceEqualityComparer.Instance);

    /// <summary>Every play in order, with its volume.</summary>
    public IReadOnlyList<(AudioClip Clip, float Volume)> Played => _played;

    /// <summary>How many clips were stopped one by one (StopAll not counted).</summary>
    public int StopCount { get; private set; }

    public bool Play(AudioClip clip, float volume)
    {
        _played.Add((clip, volume));
        _playing.Add(clip);
        return true;
    }

    public void Stop(AudioClip clip)
    {
        StopCount++;
        _playing.Remove(clip);
    }

    public void StopAll() => _playing.Clear();

    public bool IsPlaying(AudioClip clip) => _playing.Contains(clip);
}

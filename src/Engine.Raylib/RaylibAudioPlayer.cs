using Engine.Core;
using Engine.UI;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Plays <see cref="AudioClip"/> data (MP3, WAV, Ogg Vorbis) through raylib's audio device. Each clip is decoded on its
/// first play and kept as one sound; playing it again restarts it. Without a sound card the device is not ready and
/// every call does nothing, successfully. Main thread only; the device opens with <see cref="Open"/> and closes on
/// dispose.
/// </summary>
public sealed class RaylibAudioPlayer : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _undecodable = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioClip> _drop = new();
    private bool _disposed;

    private RaylibAudioPlayer(bool isReady)
    {
        IsReady = isReady;
    }

    /// <summary>True when a device opened; false without a sound card (then nothing is decoded or played).</summary>
    public bool IsReady { get; private set; }

    /// <summary>Opens the default audio device; one line on the console says whether it is ready.</summary>
    public static RaylibAudioPlayer Open()
    {
        EngineThread.AssertMain("RaylibAudioPlayer.Open");
        Rl.InitAudioDevice();
        var ready = Rl.IsAudioDeviceReady();
        EngineConsole.Log(ready ? "[Audio] device ready" : "[Audio] no audio device; sounds are silent");
        return new RaylibAudioPlayer(ready);
    }

    /// <summary>Plays a clip from its start at a volume of 0..1; false when nothing plays (no device, bad data, destroyed clip).</summary>
    public bool Play(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EngineThread.AssertMain("RaylibAudioPlayer.Play");
        if (!IsReady || _disposed || !TryGetSound(clip, out var sound))
        {
            return false;
        }
        Rl.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Rl.PlaySound(sound);
        return true;
    }

    public void Stop(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IsReady && _sounds.TryGetValue(clip, out var sound))
        {
            Rl.StopSound(sound);
        }
    }

    public void StopAll()
    {
        foreach (var sound in _sounds.Values)
        {
            Rl.StopSound(sound);
        }
    }

    public bool IsPlaying(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return IsReady && _sounds.TryGetValue(clip, out var sound) && Rl.IsSoundPlaying(sound);
    }

    /// <summary>Frees the sounds of destroyed clips. The window calls it once a frame.</summary>
    public void Update()
    {
        foreach (var clip in _sounds.Keys)
        {
            if (clip.IsDestroyed)
            {
                _drop.Add(clip);
            }
        }
        foreach (var clip in _drop)
        {
            Rl.UnloadSound(_sounds[clip]);
            _sounds.Remove(clip);
        }
        _drop.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var sound in _sounds.Values)
        {
            Rl.StopSound(sound);
            Rl.UnloadSound(sound);
        }
        _sounds.Clear();
        if (IsReady)
        {
            Rl.CloseAudioDevice();
        }
        IsReady = false;
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound))
        {
            return true;
        }
        if (clip.IsDestroyed || _undecodable.Contains(clip))
        {
            return false;
        }
        var extension = clip.Format switch
        {
            AudioFormat.Mp3 => ".mp3",
            AudioFormat.Wav => ".wav",
            AudioFormat.Ogg => ".ogg",
            _ => null,
        };
        if (extension is not null)
        {
            var wave = Rl.LoadWaveFromMemory(extension, clip.Data);
            if (Rl.IsWaveValid(wave))
            {
                sound = Rl.LoadSoundFromWave(wave);
                Rl.UnloadWave(wave);
                if (Rl.IsSoundValid(sound))
                {
                    _sounds[clip] = sound;
                    return true;
                }
            }
        }
        _undecodable.Add(clip);
        EngineConsole.LogWarning($"[Audio] clip '{clip.Name}' ({clip.Format}) could not be decoded; it stays silent");
        return false;
    }
}

namespace Engine.UI;

/// <summary>The encoding of an <see cref="AudioClip"/>'s bytes, told from their magic bytes.</summary>
public enum AudioFormat
{
    /// <summary>Not recognised.</summary>
    Unknown = 0,

    /// <summary>MPEG layer III, with or without an ID3 tag.</summary>
    Mp3 = 1,

    /// <summary>RIFF WAVE.</summary>
    Wav = 2,

    /// <summary>An Ogg container (Vorbis or Opus).</summary>
    Ogg = 3,
}

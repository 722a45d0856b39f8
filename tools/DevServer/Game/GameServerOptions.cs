namespace DevServer.Game;

/// <summary>How a <see cref="GameServer"/> listens and behaves; every value has a development default.</summary>
public sealed record GameServerOptions
{
    /// <summary>The loopback port; 0 takes a free one (read it back from <see cref="GameServer.Port"/>).</summary>
    public int Port { get; init; }

    /// <summary>The key frame's mask; none takes the build configuration's, which the client shares.</summary>
    public byte? KeyMaskByte { get; init; }

    /// <summary>Length of each session's AES key: 16, 24 or 32 bytes.</summary>
    public int KeyLength { get; init; } = 16;

    /// <summary>When sessions stop reading and answering.</summary>
    public GameSilence Silence { get; init; } = GameSilence.Never;

    /// <summary>Largest message a client may send; a bigger one closes the connection.</summary>
    public int MaxMessageBytes { get; init; } = 64 * 1024;

    /// <summary>Seed of the spin results (session n draws from seed + n); none: a fresh random sequence per session.</summary>
    public int? SpinSeed { get; init; }

    /// <summary>One line per connection, login and failure; called on the server's threads. None: quiet.</summary>
    public Action<string>? Log { get; init; }

    internal void Validate()
    {
        if (Port is < 0 or > 65535)
        {
            throw new ArgumentOutOfRangeException(nameof(Port), Port, "a port is 0 (any free one) to 65535");
        }
        if (KeyLength is not (16 or 24 or 32))
        {
            throw new ArgumentOutOfRangeException(nameof(KeyLength), KeyLength, "AES takes keys of 16, 24 or 32 bytes");
        }
        if (MaxMessageBytes < 4)
        {
            throw new ArgumentOutOfRangeException(nameof(MaxMessageBytes), MaxMessageBytes, "a message holds at least its 4-byte id");
        }
    }
}

namespace DevServer;

/// <summary>What <see cref="DevServers.Start"/> serves and where it keeps its builds; every value has a development default.</summary>
public sealed record DevServersOptions
{
    /// <summary>The content folder (holding Assets/ and Resources/); none: the nearest "content" above the app.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Where builds are kept between runs (one subfolder per content hash) and the CA file is written.</summary>
    public required string WorkFolder { get; init; }

    /// <summary>The content server's loopback port; 0 takes a free one.</summary>
    public int ContentPort { get; init; }

    /// <summary>The version the app ships; the site also offers it unchanged.</summary>
    public string ShippedVersion { get; init; } = "1.0.0";

    /// <summary>The newer version the site names as current; none: one minor version above <see cref="ShippedVersion"/>.</summary>
    public string? NewerVersion { get; init; }

    /// <summary>The channel ids of the blacklist (none by default).</summary>
    public IReadOnlyList<string> Blacklist { get; init; } = [];

    /// <summary>The edition of the content-server folders (the settings' hotUpdateMajia).</summary>
    public MaJiaVersion HotUpdateMajia { get; init; } = MaJiaVersion.LDMRVX;

    /// <summary>The edition of the configuration and text names (the settings' maJiaVersion).</summary>
    public MaJiaVersion MaJiaVersion { get; init; } = MaJiaVersion.LDMRVX;

    /// <summary>The game server's loopback port; 0 takes a free one.</summary>
    public int GamePort { get; init; }

    /// <summary>
    /// Point the loaded build settings at the game server (its LAN host and port, <c>useLocalIP</c>), through the
    /// app's setting seam; off where no settings asset exists (the DevServer executable).
    /// </summary>
    public bool ApplyGameSettings { get; init; } = true;

    /// <summary>The pace of package files in bytes a second (see <see cref="Content.ContentServerOptions.PackageBytesPerSecond"/>); 0: unpaced.</summary>
    public int PackageBytesPerSecond { get; init; }

    /// <summary>One line per request and per build step; called on any thread. None: quiet.</summary>
    public Action<string>? Log { get; init; }
}

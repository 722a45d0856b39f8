namespace Engine.Core;

/// <summary>
/// Keyboard state per frame. Setting <see cref="Source"/> installs a system in the running host's Input phase that
/// reads the keys that went down; <see cref="GetKeyDown"/> is true for them from that phase until the next frame's.
/// Main thread only; <see cref="Reset"/> is the reset hook.
/// </summary>
public static class Input
{
    private static readonly List<KeyCode> _down = new();
    private static readonly KeySystem _system = new();
    private static IKeySource? _source;
    private static EngineHost? _host;

    /// <summary>The key source; none reads no keys. Setting it installs the reading on the running host once.</summary>
    public static IKeySource? Source
    {
        get => _source;
        set
        {
            EngineThread.AssertMain("Input.Source");
            _source = value;
            if (value is not null && EngineHost.Current is { } host && !ReferenceEquals(host, _host))
            {
                _host = host;
                host.AddSystem(FramePhase.Input, _system);
            }
        }
    }

    /// <summary>True during the frame in which <paramref name="key"/> went down.</summary>
    public static bool GetKeyDown(KeyCode key) => _down.Contains(key);

    /// <summary>The reset hook: no source, no keys, nothing installed.</summary>
    public static void Reset()
    {
        _host?.RemoveSystem(FramePhase.Input, _system);
        _host = null;
        _source = null;
        _down.Clear();
    }

    private sealed class KeySystem : IFrameSystem
    {
        public void Tick()
        {
            _down.Clear();
            _source?.ReadKeysDown(_down);
        }
    }
}

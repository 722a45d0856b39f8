using Engine.Raylib.Native;

namespace Engine.Raylib;

/// <summary>
/// Tells whether a window can open: DISPLAY is set and an X server answers on it. raylib's InitWindow segfaults without
/// one (uncatchable), so every window opens only after this says yes. The first good connection to a display stays
/// open for the life of the process: Xvfb resets (and refuses connections for a moment) whenever its last client
/// leaves, which would fail the next window after one closes. Any thread.
/// </summary>
public static class DisplayProbe
{
    private static readonly object _gate = new();
    private static readonly Dictionary<string, IntPtr> _kept = new(StringComparer.Ordinal);

    /// <summary>What to do when there is no display, appended to every failure message.</summary>
    public const string Advice = "run with --headless, or start under a virtual display: xvfb-run -a <command>";

    /// <summary>True when an X server answers on $DISPLAY; otherwise <paramref name="problem"/> says why and what to do.</summary>
    public static bool TryConnect(out string problem)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = $"no display: DISPLAY is not set; {Advice}";
            return false;
        }
        IntPtr connection;
        lock (_gate)
        {
            if (_kept.ContainsKey(display))
            {
                problem = string.Empty;
                return true;
            }
        }
        try
        {
            connection = X11.OpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"no display: libX11 could not be loaded ({e.Message}); install libx11-6, or {Advice}";
            return false;
        }
        if (connection == IntPtr.Zero)
        {
            problem = $"no display: no X server answers on DISPLAY={display}; {Advice}";
            return false;
        }
        lock (_gate)
        {
            if (!_kept.TryAdd(display, connection))
            {
                X11.CloseDisplay(connection);
            }
        }
        problem = string.Empty;
        return true;
    }

    /// <summary>Throws <see cref="DisplayUnavailableException"/> with the reason when no window can open.</summary>
    public static void EnsureAvailable()
    {
        if (!TryConnect(out var problem))
        {
            throw new DisplayUnavailableException(problem);
        }
    }
}

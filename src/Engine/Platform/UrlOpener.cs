using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Opens web pages in the user's browser. Only absolute http and https addresses with a host and without white space
/// or control characters are opened; anything else is refused with a warning. The page is shown by
/// <see cref="Launcher"/> (xdg-open by default; tests install a <see cref="RecordingUrlLauncher"/>). Any thread.
/// </summary>
public static class UrlOpener
{
    private static readonly object _gate = new();
    private static IUrlLauncher _launcher = new XdgOpenUrlLauncher();

    /// <summary>What shows the pages.</summary>
    public static IUrlLauncher Launcher
    {
        get
        {
            lock (_gate)
            {
                return _launcher;
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (_gate)
            {
                _launcher = value;
            }
        }
    }

    /// <summary>True when <see cref="Open"/> would hand the address on.</summary>
    public static bool IsAllowed(string? url) => TryCheck(url, out _);

    /// <summary>
    /// Opens the page now; true when it was handed to the launcher. A refused address or a failing launcher logs a
    /// warning and gives false.
    /// </summary>
    public static bool Open(string? url)
    {
        if (!TryCheck(url, out var address))
        {
            EngineConsole.LogWarning($"UrlOpener: refused to open \"{url}\": only absolute http and https addresses are opened.");
            return false;
        }
        try
        {
            Launcher.Launch(address);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogWarning($"UrlOpener: could not open {address.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>Test hook: back to xdg-open.</summary>
    public static void Reset() => Launcher = new XdgOpenUrlLauncher();

    private static bool TryCheck(string? url, out Uri address)
    {
        address = null!;
        if (string.IsNullOrEmpty(url) || url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || parsed.Host.Length == 0)
        {
            return false;
        }
        address = parsed;
        return true;
    }
}

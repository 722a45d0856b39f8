namespace Engine.Core;

/// <summary>
/// Application-wide settings and events: frame rate, background running, the persistent data folder,
/// quitting and deep links. Main thread unless stated.
/// </summary>
public static class Application
{
    /// <summary>The folder name under the user's data folder.</summary>
    public const string ProductName = "GameShell";

    private static string? _persistentDataPath;

    /// <summary>Frames per second the loop aims for; -1 means the platform default.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// True in a development run (the app's dev servers or a test): debug hooks such as replay keys work only then.
    /// </summary>
    public static bool IsDebugBuild { get; set; }

    /// <summary>Whether the loop keeps running while the window has no focus.</summary>
    public static bool RunInBackground { get; set; }

    /// <summary>True from the moment the application starts quitting.</summary>
    public static bool IsQuitting { get; internal set; }

    /// <summary>True once a quit was asked for; the frame loop ends after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>The exit code given to <see cref="Quit(int)"/>.</summary>
    public static int ExitCode { get; private set; }

    /// <summary>The last deep link the application was opened with, or the empty text.</summary>
    public static string AbsoluteUrl { get; internal set; } = string.Empty;

    /// <summary>Raised on the main thread when a deep link arrives while running.</summary>
    public static event Action<string>? DeepLinkActivated;

    /// <summary>Raised on the main thread once, when the application quits, before behaviours hear of it.</summary>
    public static event Action? Quitting;

    /// <summary>
    /// What the app runs on: <see cref="RuntimePlatform.Android"/> while the activity bridge in use reports Android (the
    /// phone stand-in), else the desktop system the process runs on. Read when asked; any thread.
    /// </summary>
    public static RuntimePlatform Platform =>
        Engine.Platform.ActivityBridge.IsAndroid ? RuntimePlatform.Android
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>The folder shipped with the app: where the executable and its files are.</summary>
    public static string DataPath => AppContext.BaseDirectory;

    /// <summary>
    /// The folder for files the app keeps between runs: a setting or test override, else
    /// $XDG_DATA_HOME/GameShell, else ~/.local/share/GameShell. Created on first use.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = _persistentDataPath ??= DefaultPersistentDataPath();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>Points the persistent data folder elsewhere (the --data-dir option, tests).</summary>
    public static void SetPersistentDataPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _persistentDataPath = Path.GetFullPath(path);
    }

    /// <summary>Asks the frame loop to end after the current frame. Any thread.</summary>
    public static void Quit(int exitCode = 0)
    {
        ExitCode = exitCode;
        QuitRequested = true;
    }

    /// <summary>Records the address the app was started with (a --deep-link argument); raises no event.</summary>
    public static void SetLaunchUrl(string url) => AbsoluteUrl = url ?? string.Empty;

    internal static void RaiseQuitting()
    {
        IsQuitting = true;
        Quitting?.Invoke();
    }

    internal static void RaiseDeepLink(string url)
    {
        AbsoluteUrl = url;
        DeepLinkActivated?.Invoke(url);
    }

    private static string DefaultPersistentDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, ProductName);
    }

    /// <summary>Test hook: every setting back to its default and every handler removed.</summary>
    public static void Reset()
    {
        TargetFrameRate = -1;
        RunInBackground = false;
        IsDebugBuild = false;
        IsQuitting = false;
        QuitRequested = false;
        ExitCode = 0;
        AbsoluteUrl = string.Empty;
        DeepLinkActivated = null;
        Quitting = null;
        _persistentDataPath = null;
    }
}

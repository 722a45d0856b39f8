using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The size of the drawing surface in pixels. It starts at 1080×1920; the window sets its client size at start-up and
/// after every resize, and the app's headless run sets the size it was given. Setting it rescales every root canvas at
/// once. Main thread only.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    private static int _width = DefaultWidth;
    private static int _height = DefaultHeight;

    /// <summary>Width in pixels.</summary>
    public static int Width => _width;

    /// <summary>Height in pixels.</summary>
    public static int Height => _height;

    /// <summary>Bumped on every size change; canvases compare it to know when to rescale.</summary>
    internal static int Version { get; private set; }

    /// <summary>Sets the surface size (the window calls this); root canvases rescale before this returns.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"the screen needs a positive size, got {width}x{height}");
        }
        EngineThread.AssertMain("Screen.SetSize");
        UiRegistry.Touch();
        if (width == _width && height == _height)
        {
            return;
        }
        _width = width;
        _height = height;
        Version++;
        UiRegistry.RescaleRootCanvases();
    }

    internal static void Reset()
    {
        _width = DefaultWidth;
        _height = DefaultHeight;
        Version++;
    }
}

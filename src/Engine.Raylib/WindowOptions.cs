using Engine.Core;

namespace Engine.Raylib;

/// <summary>How <see cref="RaylibWindow.Open"/> opens the window.</summary>
public sealed record WindowOptions
{
    /// <summary>Client width in pixels (half the 1080×1920 design resolution by default).</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "GameShell";

    /// <summary>
    /// The smallest client size a resizable window can be dragged to: a quarter of the 1080×1920 design resolution
    /// on each side, so the game area is never drawn below a quarter of its designed size.
    /// </summary>
    public const int MinimumWidth = 270;

    public const int MinimumHeight = 480;

    /// <summary>The user may resize the window; the engine's screen and canvases follow.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>Opens without showing the window (tests, measured runs); drawing and screenshots work the same.</summary>
    public bool Hidden { get; init; }

    /// <summary>Opens the audio device with the window.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>The colour behind everything, cleared each frame.</summary>
    public Color ClearColor { get; init; } = new(0.08f, 0.09f, 0.12f, 1f);

    /// <summary>
    /// Frames per second the window paces to when <see cref="Application.TargetFrameRate"/> is not set; 0 runs
    /// unpaced (measured runs).
    /// </summary>
    public int DefaultFrameRate { get; init; } = 60;
}

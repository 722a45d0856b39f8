using Engine.Core;
using Engine.UI;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The desktop window: raylib over GLFW/X11 with OpenGL 3.3. Opening it sets <see cref="Screen"/> to the client size
/// (and again at the start of the first frame after every resize, before anything is laid out or drawn, so the
/// canvases never show their old layout; a resizable window does not shrink below
/// <see cref="WindowOptions.MinimumWidth"/>×<see cref="WindowOptions.MinimumHeight"/>), installs <see cref="Renderer"/> as <see cref="UiSystem.Renderer"/> and
/// <see cref="Pointer"/> as the event system's pointer source, and <see cref="Audio"/> (when opened with audio) as
/// <see cref="AudioPlayer.Output"/>. Each frame is <see cref="BeginFrame"/>, the engine's frame, <see cref="EndFrame"/>:
/// BeginFrame turns window events into engine events (focus → PostFocus, minimise → PostPause, close →
/// <see cref="Application.Quit"/>) and starts drawing; EndFrame takes a screenshot if asked, shows
/// the frame, polls events and waits for the frame rate. raylib holds one window per process, and every call stays on
/// the thread that opened it (the engine's main thread).
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static RaylibWindow? _open;

    private readonly WindowOptions _options;
    private readonly WindowEvents _events;
    private readonly Raylib_cs.Color _clear;
    private bool _inFrame;
    private int _pacedFps = -1;
    private bool _disposed;

    private RaylibWindow(EngineHost host, WindowOptions options)
    {
        _options = options;
        _events = new WindowEvents(host);
        var (r, g, b, _) = options.ClearColor.ToBytes();
        _clear = new Raylib_cs.Color(r, g, b, (byte)255);
        Renderer = new RaylibUiRenderer();
        Pointer = new RaylibPointerSource();
        Keys = new RaylibKeySource();
        Audio = options.Audio ? RaylibAudioPlayer.Open() : null;
        if (Audio is not null)
        {
            AudioPlayer.Output = Audio;
        }
    }

    /// <summary>The open window, or null.</summary>
    public static RaylibWindow? Current => _open;

    public RaylibUiRenderer Renderer { get; }

    public RaylibPointerSource Pointer { get; }

    public RaylibKeySource Keys { get; }

    /// <summary>The audio player, or null when the window was opened without audio.</summary>
    public RaylibAudioPlayer? Audio { get; }

    /// <summary>Client size in pixels, as of the last frame start.</summary>
    public int Width => Rl.GetScreenWidth();

    public int Height => Rl.GetScreenHeight();

    /// <summary>The GL renderer's name (e.g. "llvmpipe (LLVM 15.0.6, 256 bits)" under Xvfb), for logs and measured runs.</summary>
    public string GpuName { get; private set; } = string.Empty;

    /// <summary>
    /// Opens the window for a running host, on its main thread. Throws <see cref="DisplayUnavailableException"/> when no
    /// X display answers (raylib would crash the process), and <see cref="InvalidOperationException"/> when a window is
    /// already open.
    /// </summary>
    public static RaylibWindow Open(EngineHost host, WindowOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        options ??= new WindowOptions();
        EngineThread.AssertMain("RaylibWindow.Open");
        if (_open is not null)
        {
            throw new InvalidOperationException("a window is already open: raylib holds one window per process; dispose it first");
        }
        if (options.Width <= 0 || options.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), $"a window needs a positive size, got {options.Width}x{options.Height}");
        }
        if (options.Resizable && (options.Width < WindowOptions.MinimumWidth || options.Height < WindowOptions.MinimumHeight))
        {
            throw new ArgumentOutOfRangeException(nameof(options),
                $"a resizable window is at least {WindowOptions.MinimumWidth}x{WindowOptions.MinimumHeight}, got {options.Width}x{options.Height}");
        }
        DisplayProbe.EnsureAvailable();
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
        {
            throw new DisplayUnavailableException($"the window did not open (see raylib's log above); {DisplayProbe.Advice}");
        }
        // raylib adds configuration flags to those of earlier windows of the process: drop what this one did not ask for.
        foreach (var flag in new[] { ConfigFlags.ResizableWindow, ConfigFlags.HiddenWindow })
        {
            if ((flags & flag) == 0 && Rl.IsWindowState(flag))
            {
                Rl.ClearWindowState(flag);
            }
        }
        if (options.Resizable)
        {
            Rl.SetWindowMinSize(WindowOptions.MinimumWidth, WindowOptions.MinimumHeight);
        }
        // Escape is a game key, not a way out: only closing the window quits.
        Rl.SetExitKey(KeyboardKey.Null);
        var window = new RaylibWindow(host, options);
        _open = window;
        window.GpuName = Native.Gl.RendererName();
        window.Pointer.SeesEveryEvent = Native.GlfwPointerHook.TryInstall(window.Pointer, out var problem);
        if (!window.Pointer.SeesEveryEvent)
        {
            EngineConsole.LogWarning($"[Window] the mouse is read once a frame ({problem}): a press and release within one frame are not seen");
        }
        Screen.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        UiSystem.Renderer = window.Renderer;
        EventSystem.PointerSource = window.Pointer;
        Input.Source = window.Keys;
        window.ApplyFrameRate();
        return window;
    }

    /// <summary>
    /// Starts a frame: window events become engine events (delivered at the start of the engine frame that follows),
    /// the mouse is sampled, typed keys go to the focused web page, drawing begins and the background is cleared. Call before the engine's RunFrame.
    /// </summary>
    public void BeginFrame()
    {
        ThrowIfDisposed();
        EngineThread.AssertMain("RaylibWindow.BeginFrame");
        if (_inFrame)
        {
            throw new InvalidOperationException("BeginFrame was called twice; call EndFrame after each engine frame");
        }
        _events.Observe(Rl.IsWindowFocused(), Rl.IsWindowMinimized(), Rl.WindowShouldClose());
        var width = Rl.GetScreenWidth();
        var height = Rl.GetScreenHeight();
        // A minimised window may report no size; the canvases keep the last one.
        if (width > 0 && height > 0)
        {
            Screen.SetSize(width, height);
        }
        Pointer.Poll(height);
        RaylibKeyboard.Poll();
        Keys.Poll();
        ApplyFrameRate();
        Rl.BeginDrawing();
        Rl.ClearBackground(_clear);
        _inFrame = true;
        Renderer.IsDrawing = true;
    }

    /// <summary>
    /// Ends the frame: saves a PNG of it first when <paramref name="screenshotPath"/> is given (absolute path), then
    /// shows it, polls window events and waits for the frame rate.
    /// </summary>
    public void EndFrame(string? screenshotPath = null)
    {
        ThrowIfDisposed();
        EngineThread.AssertMain("RaylibWindow.EndFrame");
        if (!_inFrame)
        {
            throw new InvalidOperationException("EndFrame without BeginFrame");
        }
        Renderer.IsDrawing = false;
        _inFrame = false;
        try
        {
            if (screenshotPath is not null)
            {
                SaveScreenshot(screenshotPath);
            }
        }
        finally
        {
            Rl.EndDrawing();
            Audio?.Update();
        }
    }

    /// <summary>Resizes the client area; the engine's screen follows at the next <see cref="BeginFrame"/>. Outside a frame.</summary>
    public void SetSize(int width, int height)
    {
        ThrowIfDisposed();
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a window needs a positive size, got {width}x{height}");
        }
        if (_options.Resizable && (width < WindowOptions.MinimumWidth || height < WindowOptions.MinimumHeight))
        {
            throw new ArgumentOutOfRangeException(nameof(width),
                $"a resizable window is at least {WindowOptions.MinimumWidth}x{WindowOptions.MinimumHeight}, got {width}x{height}");
        }
        if (_inFrame)
        {
            throw new InvalidOperationException("resize between frames, not between BeginFrame and EndFrame");
        }
        Rl.SetWindowSize(width, height);
    }

    /// <summary>One whole frame: BeginFrame, the engine's frame, EndFrame.</summary>
    public void RunFrame(Action engineFrame, string? screenshotPath = null)
    {
        ArgumentNullException.ThrowIfNull(engineFrame);
        BeginFrame();
        try
        {
            engineFrame();
        }
        finally
        {
            EndFrame(screenshotPath);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_inFrame)
        {
            Rl.EndDrawing();
            _inFrame = false;
        }
        if (ReferenceEquals(UiSystem.Renderer, Renderer))
        {
            UiSystem.Renderer = null;
        }
        if (ReferenceEquals(EventSystem.PointerSource, Pointer))
        {
            EventSystem.PointerSource = null;
        }
        if (ReferenceEquals(Input.Source, Keys))
        {
            Input.Source = null;
        }
        Renderer.Dispose();
        if (Audio is not null && ReferenceEquals(AudioPlayer.Output, Audio))
        {
            AudioPlayer.Output = null;
        }
        Audio?.Dispose();
        Native.GlfwPointerHook.Uninstall();
        Rl.CloseWindow();
        _open = null;
    }

    private void SaveScreenshot(string path)
    {
        if (!Path.IsPathFullyQualified(path) || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"a screenshot needs an absolute path ending in .png, not \"{path}\"", nameof(path));
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // What is still queued belongs in the picture; the back buffer is read before the swap.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            if (!Rl.ExportImage(image, path))
            {
                throw new IOException($"could not write the screenshot {path}");
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private void ApplyFrameRate()
    {
        var fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : Math.Max(0, _options.DefaultFrameRate);
        if (fps != _pacedFps)
        {
            _pacedFps = fps;
            Rl.SetTargetFPS(fps);
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}

using System.Globalization;
using Engine.Core;
using Engine.Raylib;

namespace App;

/// <summary>
/// Runs the engine loop in the window: real time, paced by the window to the target frame rate (60 unless the game
/// sets one). The run ends when the window closes, the game quits, or after --frames; --screenshot saves the last
/// frame as a PNG. Fails with exit code 3 and a clear message when no display answers.
/// </summary>
public sealed class WindowRunner
{
    public const int NoDisplayExitCode = 3;

    private readonly AppOptions _options;

    public WindowRunner(AppOptions options)
    {
        _options = options;
    }

    public int Run(Action<EngineHost> boot)
    {
        ArgumentNullException.ThrowIfNull(boot);
        // Checked before anything else: raylib would crash the process without a display.
        if (!DisplayProbe.TryConnect(out var problem))
        {
            Console.Error.WriteLine("[App] " + problem);
            return NoDisplayExitCode;
        }
        var screenshot = _options.Screenshot is null ? null : Path.GetFullPath(_options.Screenshot);
        using var host = new EngineHost(new SystemClock());
        RaylibWindow window;
        try
        {
            window = RaylibWindow.Open(host, new WindowOptions { Width = _options.WindowSize.Width, Height = _options.WindowSize.Height });
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine("[App] " + e.Message);
            return NoDisplayExitCode;
        }
        var ran = 0;
        using (window)
        {
            EngineConsole.Log(string.Create(CultureInfo.InvariantCulture,
                $"[App] window run: {window.Width}x{window.Height}, {(_options.Frames is { } n ? n + " frames" : "until closed")}, GL renderer \"{window.GpuName}\""));
            boot(host);
            while (host.IsRunning)
            {
                window.BeginFrame();
                host.RunFrame();
                ran++;
                var last = !host.IsRunning || ran == _options.Frames;
                window.EndFrame(last ? screenshot : null);
                if (last)
                {
                    break;
                }
            }
            host.Quit();
        }
        EngineConsole.Log(string.Create(CultureInfo.InvariantCulture, $"[App] window run ended after {ran} frames"));
        if (screenshot is not null)
        {
            EngineConsole.Log("[App] screenshot saved: " + screenshot);
        }
        return Application.ExitCode;
    }
}

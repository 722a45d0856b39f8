using System.Diagnostics;
using System.Globalization;
using Engine.Core;

namespace App;

/// <summary>
/// Runs the engine loop without a window on a fixed frame time: the engine sees exactly dt per frame, and
/// the run is paced to real time unless it is asked to go fast. The screen is --size (540×960 by default), as the
/// window's would be.
/// </summary>
public sealed class HeadlessRunner
{
    private readonly AppOptions _options;

    public HeadlessRunner(AppOptions options)
    {
        _options = options;
    }

    public int Run(Action<EngineHost> boot)
    {
        var clock = new ManualClock();
        using var host = new EngineHost(clock);
        var frames = _options.Frames ?? 600;
        // The same screen as the window would have, so the game area fits the same way.
        var (width, height) = _options.WindowSize;
        Engine.UI.Screen.SetSize(width, height);
        EngineConsole.Log(string.Create(CultureInfo.InvariantCulture,
            $"[App] headless run: {frames} frames of {_options.FrameTime:0.######} s, screen {width}x{height}"));
        boot(host);
        var pace = Stopwatch.StartNew();
        var ran = 0;
        while (ran < frames && host.IsRunning)
        {
            clock.Advance(_options.FrameTime);
            host.RunFrame();
            ran++;
            if (!_options.Fast)
            {
                var due = TimeSpan.FromSeconds(ran * _options.FrameTime) - pace.Elapsed;
                if (due > TimeSpan.Zero)
                {
                    Thread.Sleep(due);
                }
            }
        }
        host.Quit();
        EngineConsole.Log(string.Create(CultureInfo.InvariantCulture, $"[App] headless run ended after {ran} frames"));
        return Application.ExitCode;
    }
}

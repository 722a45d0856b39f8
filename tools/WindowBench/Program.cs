/*
 * Times the engine's frames against a bare raylib loop that draws the same content in the same
 * window. For each of the two scene orders, Main builds the scene, lets it run a few frames,
 * captures its draw list as the baseline, and measures bare, engine and bare again. Run drives
 * frames without timing them, while Measure splits a frame into its own begin and end steps to
 * time the part before EndFrame as well. Main returns 3 when there is no display to connect to and
 * 0 after a full run.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Raylib;
using Engine.Raylib.Diagnostics;
using Engine.UI;

namespace WindowBench;

/// <summary>
/// A measured run (not a test): frame times of the bench scene drawn by the engine in the window, and of the same quads
/// and glyphs drawn by a bare raylib loop, in one process, unpaced. Run it under Xvfb with a fixed llvmpipe thread count:
///   LP_NUM_THREADS=8 xvfb-run -a -s "-screen 0 1280x1280x24" dotnet run -c Release --project tools/WindowBench
/// Options: --size WxH (default 720x1280), --frames N (300), --warmup N (30), --shots DIR (a PNG of each case).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The interpolated output below formats with the current culture, so this keeps a decimal
        // point in the figures on every machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var (width, height, frames, warmup, shots) = ParseArgs(args);
        if (!DisplayProbe.TryConnect(out var problem))
        {
            Console.Error.WriteLine(problem);
            return 3;
        }
        var clock = new ManualClock();
        using var host = new EngineHost(clock);
        EngineConsole.AddSink(new StdoutConsoleSink());
        // Declared after host, so it is disposed before it: using locals are released in reverse
        // order.
        using var window = RaylibWindow.Open(host, new WindowOptions { Width = width, Height = height, Audio = false, Resizable = false, DefaultFrameRate = 0 });
        Console.WriteLine($"window {width}x{height}, GL renderer \"{window.GpuName}\", LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}, {Environment.ProcessorCount} cores");
        Console.WriteLine($"scene: {BenchScene.QuadCount} textured quads + {BenchScene.LabelCount} Chinese labels; {warmup} warm-up frames dropped, {frames} measured");
        foreach (var interleaved in new[] { false, true })
        {
            var name = interleaved ? "interleaved" : "grouped";
            var canvas = BenchScene.Build(width, height, interleaved);
            var engineFrame = () =>
            {
                // Engine time moves by a fixed sixtieth of a second per frame, however long the
                // frame really took, so a slow machine steps the scene just as a fast one does.
                clock.Advance(1d / 60d);
                host.RunFrame();
            };
            // These untimed frames come before the draw list is read, because the baseline is
            // captured once per case and is not refreshed afterwards.
            Run(window, engineFrame, 5);
            var list = UiSystem.BuildDrawList();
            using var baseline = RaylibBaseline.Capture(list, height);
            Console.WriteLine($"\n[{name}] draw list: {list.Commands.Count} commands, {list.IndexCount / 3} triangles; bare loop: {baseline.QuadCount} quads");
            // The bare loop is measured on both sides of the engine, so drift during the run shows
            // up as a gap between the two bare results.
            var bareBefore = Measure(window, baseline.Draw, warmup, frames, out _);
            var engine = Measure(window, engineFrame, warmup, frames, out var engineCpu);
            var bareAfter = Measure(window, baseline.Draw, warmup, frames, out _);
            Console.WriteLine($"  bare raylib  {bareBefore}");
            Console.WriteLine($"  engine       {engine}");
            Console.WriteLine($"  bare raylib  {bareAfter}   (again, after the engine)");
            Console.WriteLine($"  engine frame before the swap (update, layout, draw list, submission): median {engineCpu.Median:0.00} ms");
            // Dividing by the faster bare run gives the higher of the two possible ratios: an
            // engine median of 6 ms against 4 and 5 ms prints 1.50x, not 1.20x.
            var bare = Math.Min(bareBefore.Median, bareAfter.Median);
            Console.WriteLine($"  engine / bare (medians): {engine.Median / bare:0.00}x");
            // Screenshots are taken after the measurements, which keeps the work of writing them
            // out of the timings.
            if (shots is not null)
            {
                window.RunFrame(engineFrame, Path.Combine(shots, $"{name}-engine.png"));
                window.RunFrame(baseline.Draw, Path.Combine(shots, $"{name}-bare.png"));
            }
            // The canvas goes before the next case is built, since BuildDrawList is not told which
            // canvas to use and a leftover one could end up in the next list. One more engine
            // frame then runs without it.
            EngineObject.DestroyImmediate(canvas.SceneObject);
            Run(window, engineFrame, 1);
        }
        host.Quit();
        return 0;
    }

    private static void Run(RaylibWindow window, Action frame, int count)
    {
        for (var i = 0; i < count; i++)
        {
            window.RunFrame(frame);
        }
    }

    /// <summary>Whole frames (BeginFrame to after the swap), and separately the time before EndFrame.</summary>
    private static FrameStats Measure(RaylibWindow window, Action frame, int warmup, int frames, out FrameStats beforeSwap)
    {
        // At least one measured frame is needed, because FrameStats.Of indexes into the sorted
        // times and throws on an empty list.
        var total = new List<double>(frames);
        var before = new List<double>(frames);
        for (var i = 0; i < warmup + frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            window.BeginFrame();
            frame();
            // Both durations share the same start, so the time before the swap is a part of the
            // whole frame's time and not an addition to it.
            var drawn = Stopwatch.GetTimestamp();
            window.EndFrame();
            var end = Stopwatch.GetTimestamp();
            // With 30 warm-up and 300 measured frames the loop runs 330 times and keeps frames 30
            // to 329.
            if (i >= warmup)
            {
                total.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
                before.Add(Stopwatch.GetElapsedTime(start, drawn).TotalMilliseconds);
            }
        }
        beforeSwap = FrameStats.Of(before);
        return FrameStats.Of(total);
    }

    private static (int Width, int Height, int Frames, int Warmup, string? Shots) ParseArgs(string[] args)
    {
        int width = 720, height = 1280, frames = 300, warmup = 30;
        string? shots = null;
        // Options come as a name followed by its value, hence the step of two. When an option is
        // repeated, the last value wins.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--size":
                    // The separator is a lower-case x: "720x1280" gives a width of 720 and a
                    // height of 1280. Text that is not a number makes int.Parse throw, which ends
                    // the run before a window opens.
                    var sides = args[i + 1].Split('x');
                    (width, height) = (int.Parse(sides[0], CultureInfo.InvariantCulture), int.Parse(sides[1], CultureInfo.InvariantCulture));
                    break;
                case "--frames":
                    frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--warmup":
                    warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--shots":
                    shots = Path.GetFullPath(args[i + 1]);
                    break;
                default:
                    throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return (width, height, frames, warmup, shots);
    }
}

/*
 * Measures a browser page inside an engine window and prints the figures. Main serves a small
 * animated page on loopback, opens the window, adds a web view and drives frames until the page
 * has loaded or 30 seconds pass. It then runs unmeasured warm-up frames, followed by a timed loop
 * that collects wall and CPU time per frame for FrameStats. Everything is driven from Main's
 * thread except the page server, which answers from the thread pool.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Chromium;
using Engine.Core;
using Engine.Raylib;
using Engine.UI;
using Engine.WebView;
using WindowBench;

namespace WebViewBench;

/// <summary>
/// A measured run (not a test): a page of the headless browser filling a real window. It reports how long the first
/// page load takes from a cold start (browser start included) to "finished" on loopback, then, while the page
/// animates, how many page frames per second reach the window and what the app's own frame costs on the main thread
/// (wall time before the swap, and the main thread's CPU time). Run it under Xvfb:
///   LP_NUM_THREADS=4 xvfb-run -a -s "-screen 0 1280x1280x24" dotnet run -c Release --project tools/WebViewBench
/// Options: --size WxH (default 540x960), --seconds N (5).
/// </summary>
public static class Program
{
    /// <summary>
    /// Each animation frame moves the bar, shifts its hue by 3 degrees and changes the counter
    /// text, so no two successive page frames look the same. In a viewport 540 wide the bar swings
    /// between 0 and 420 pixels from the left.
    /// </summary>
    private const string AnimatedPage =
        "<!DOCTYPE html><html><head><title>bench</title><style>body{margin:0;background:#fff8e8}" +
        "#bar{position:absolute;top:100px;left:0;width:120px;height:120px;background:#b0783c}</style></head><body>" +
        "<div id='bar'></div><p id='n' style='position:absolute;top:300px;left:20px;font-size:40px'></p><script>" +
        "var bar=document.getElementById('bar'),n=document.getElementById('n'),i=0;" +
        "(function step(t){i++;bar.style.left=(Math.sin(t/400)*0.5+0.5)*(innerWidth-120)+'px';" +
        "bar.style.background='hsl('+(i*3%360)+',60%,50%)';n.textContent='frame '+i;requestAnimationFrame(step);})(0);" +
        "</script></body></html>";

    public static int Main(string[] args)
    {
        // Set before anything is parsed or printed, so the interpolated numbers below use a
        // decimal point on any machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var (width, height, seconds) = ParseArgs(args);
        if (!DisplayProbe.TryConnect(out var problem))
        {
            Console.Error.WriteLine(problem);
            return 3;
        }
        // The server is up before the stopwatch starts, so its setup is not part of the load time.
        // The using declarations are disposed in reverse order: provider, window, host, then this
        // listener.
        using var pages = Serve(AnimatedPage, out var pageUrl);
        var clock = new ManualClock();
        using var host = new EngineHost(clock);
        EngineConsole.AddSink(new StdoutConsoleSink());
        using var window = RaylibWindow.Open(host, new WindowOptions { Width = width, Height = height, Audio = false, Resizable = false });
        using var provider = new ChromiumWebViewProvider();
        WebViewPlatform.Provider = provider;
        Console.WriteLine($"window {width}x{height}, GL renderer \"{window.GpuName}\", LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}, {Environment.ProcessorCount} cores");

        var canvas = new SceneObject("Canvas", withRectTransform: true).AddComponent<Canvas>();
        var node = new SceneObject("Page", withRectTransform: true).RectTransform!;
        node.SetParent(canvas.Transform, worldPositionStays: false);
        (node.AnchorMin, node.AnchorMax, node.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        // One engine step, always 1/60 s of engine time however long the frame really took. The
        // unmeasured loops hand it to window.RunFrame; the measured one calls it itself between
        // BeginFrame and EndFrame.
        var frame = () =>
        {
            clock.Advance(1d / 60d);
            host.RunFrame();
        };

        // Cold start: the component's first frame starts the browser; the page load is asked for once the view is up.
        var started = Stopwatch.GetTimestamp();
        var web = node.SceneObject.AddComponent<CanvasWebView>();
        var finished = false;
        web.Initialized += (_, _) =>
        {
            // The progress handler is attached before the load is asked for, so the Finished event
            // cannot be missed. The loop below ends on the flag it sets.
            web.WebView!.LoadProgressChanged += (_, e) => finished |= e.Type == ProgressChangeType.Finished;
            web.WebView.LoadUrl(pageUrl);
        };
        while (!finished && Stopwatch.GetElapsedTime(started).TotalSeconds < 30)
        {
            window.RunFrame(frame);
        }
        Console.WriteLine($"first page load, browser start included: {(finished ? Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms" : "not finished within 30 s")}");
        var view = (ChromiumWebView)web.WebView!;
        Console.WriteLine($"page viewport {view.Width}x{view.Height}");

        // These frames let the work that follows a page load settle before the figures are taken.
        for (var i = 0; i < 60; i++)
        {
            window.RunFrame(frame);
        }
        var wall = new List<double>();
        var cpu = new List<double>();
        // FramesShown is a running count, so the value before the loop is subtracted from the one
        // after it.
        var shownBefore = view.FramesShown;
        var runStart = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(runStart).TotalSeconds < seconds)
        {
            // The CPU reading is taken just outside the wall-clock reading at both ends, so its
            // own cost stays out of the wall time.
            var cpuStart = ThreadCpuMilliseconds();
            var start = Stopwatch.GetTimestamp();
            window.BeginFrame();
            frame();
            wall.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            cpu.Add(ThreadCpuMilliseconds() - cpuStart);
            // The swap comes after both samples are stored, so waiting for the display adds to the
            // elapsed time but not to the frame cost.
            window.EndFrame();
        }
        // The rates divide by the time really spent, swaps included, not by the seconds asked for,
        // since the last frame may run past the limit: 306 frames in 5.1 s give 60.0 per second.
        var elapsed = Stopwatch.GetElapsedTime(runStart).TotalSeconds;
        Console.WriteLine($"animating for {elapsed:0.0} s: {wall.Count / elapsed:0.0} app frames/s, {(view.FramesShown - shownBefore) / elapsed:0.0} page frames/s shown");
        Console.WriteLine($"app frame before the swap, wall:       {FrameStats.Of(wall)}");
        Console.WriteLine($"app frame before the swap, thread CPU: {FrameStats.Of(cpu)}");
        // The web view goes with its canvas while the host and the browser provider are still
        // there; the provider is disposed only when Main returns.
        EngineObject.DestroyImmediate(canvas.SceneObject);
        host.Quit();
        return 0;
    }

    // A loopback page server for the first load.
    private static HttpListener Serve(string html, out string url)
    {
        var port = FreePort();
        // Any path under this port gets the same page, as the loop below does not look at the
        // request.
        url = $"http://127.0.0.1:{port}/page";
        var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var body = Encoding.UTF8.GetBytes(html);
        // The loop runs unawaited for the rest of the program. When Main disposes the listener,
        // the pending GetContextAsync throws, and the catch ends the task quietly.
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                context.Response.ContentType = "text/html; charset=utf-8";
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
        });
        return listener;
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The probe must be stopped before the
        // HttpListener can take that port.
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Gives the CPU time used since the thread began, so only the difference of two calls on the
    /// same thread means anything. For example, 1 s of user time plus 250000 and 50000 microseconds
    /// gives 1000 + 300 = 1300 ms.
    /// </summary>
    private static double ThreadCpuMilliseconds()
    {
        // RUSAGE_THREAD: the calling thread's user and system time.
        getrusage(1, out var usage);
        return (usage.UserSeconds + usage.SystemSeconds) * 1000.0 + (usage.UserMicros + usage.SystemMicros) / 1000.0;
    }

    [DllImport("libc")]
    private static extern int getrusage(int who, out RUsage usage);

    /// <summary>
    /// Mirrors the C struct as 64-bit Linux lays it out: 18 longs, 144 bytes. The fields must keep
    /// their order, and the unread tail must stay, because getrusage fills the whole struct and
    /// would otherwise write past its end.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds;
        public long UserMicros;
        public long SystemSeconds;
        public long SystemMicros;
        // The rest of struct rusage (14 longs), not read.
        private readonly long _a, _b, _c, _d, _e, _f, _g, _h, _i, _j, _k, _l, _m, _n;
    }

    /// <summary>
    /// Reads the arguments in pairs: "--size 720x1280 --seconds 10" gives (720, 1280, 10), and an
    /// option left out keeps its default. An unknown option throws.
    /// </summary>
    private static (int Width, int Height, double Seconds) ParseArgs(string[] args)
    {
        int width = 540, height = 960;
        double seconds = 5;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--size":
                    var sides = args[i + 1].Split('x');
                    (width, height) = (int.Parse(sides[0], CultureInfo.InvariantCulture), int.Parse(sides[1], CultureInfo.InvariantCulture));
                    break;
                case "--seconds":
                    seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return (width, height, seconds);
    }
}

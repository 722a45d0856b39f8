/*
 * Runs the app's window runner from parsed command-line options and checks its exit code, frame
 * count and screenshot, then checks that the parser refuses a screenshot without a window.
 */
using App;
using Engine.Core;

namespace Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowRunnerTests
{
    [Fact]
    public void The_window_run_ends_after_the_given_frames_and_saves_that_frame()
    {
        WindowSession.RequireDisplay();
        var folder = Path.Combine(GoldenImage.OutputFolder, "runner");
        var shot = Path.Combine(folder, "last-frame.png");
        Directory.CreateDirectory(folder);
        // A picture left by an earlier run would let the read below pass. Deleting a missing file
        // is fine, but a missing folder would throw, so the folder is created first.
        File.Delete(shot);
        var dataDir = Path.Combine(folder, "data");
        var frames = new List<int>();
        var options = AppOptions.Parse(["--frames", "4", "--screenshot", shot, "--size", "270x480", "--data-dir", dataDir]);
        AppBoot.ApplyOptions(options);

        var exit = new WindowRunner(options).Run(host => host.AddSystem(FramePhase.Input, new FrameCounter(frames)));

        Assert.Equal(0, exit);
        Assert.Equal([1, 2, 3, 4], frames);
        var image = ScreenImage.Read(shot);
        Assert.Equal((270, 480), (image.Width, image.Height));
    }

    [Fact]
    public void A_screenshot_is_refused_for_a_headless_run()
    {
        // Parsing itself throws, so this test needs no display.
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--headless", "--screenshot", "x.png"]));

        Assert.Contains("--screenshot needs the window", e.Message, StringComparison.Ordinal);
    }

    private sealed class FrameCounter(List<int> frames) : IFrameSystem
    {
        public void Tick() => frames.Add(Time.FrameCount);
    }
}

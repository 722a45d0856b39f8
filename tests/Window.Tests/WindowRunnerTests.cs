/*
 * Runs the application's runners from parsed command-line options and checks frame counts, screen
 * size and the saved picture, along with the option values that parsing must refuse. Only the
 * first test opens a window and needs a display; the others parse options or run headless. Both
 * runners take a callback that receives the host, which the tests use to add a probe system or
 * read the canvas.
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
        // Removes the picture of an earlier run, which would otherwise satisfy the checks below.
        // The folder must exist by now, since File.Delete throws on a missing directory.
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
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--headless", "--screenshot", "x.png"]));

        Assert.Contains("--screenshot needs the window", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// One below the minimum width, one below the minimum height, a missing height, and a width
    /// above the maximum.
    /// </summary>
    [Theory]
    [InlineData("269x480")]
    [InlineData("270x479")]
    [InlineData("960x")]
    [InlineData("9000x600")]
    public void A_size_below_the_minimum_or_malformed_is_refused_naming_the_range(string size)
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--size", size]));

        Assert.Contains("from 270x480 to 8192x8192", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// 540x960 is already 9:16, so the area fills it. At 960x600 the height limits: 600 * 9 / 16 =
    /// 337.5 wide, leaving (960 - 337.5) / 2 = 311.25 on each side.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 540, 960, 0f, 0f, 540f, 960f)]
    [InlineData(new[] { "--size", "960x600" }, 960, 600, 311.25f, 0f, 337.5f, 600f)]
    public void A_headless_run_takes_its_screen_from_the_size_and_fits_the_game_area_the_same_way(string[] size, int width, int height,
        float x, float y, float areaWidth, float areaHeight)
    {
        var options = AppOptions.Parse([.. size, "--headless", "--frames", "2", "--fast"]);
        // Stays null if the callback never runs, which fails the last assertion.
        Rect? area = null;
        var seen = (0, 0);

        new HeadlessRunner(options).Run(_ =>
        {
            seen = (Engine.UI.Screen.Width, Engine.UI.Screen.Height);
            area = new SceneObject("Canvas", withRectTransform: true).AddComponent<Engine.UI.Canvas>().PixelRect;
        });

        Assert.Equal((width, height), seen);
        Assert.Equal(new Rect(x, y, areaWidth, areaHeight), area);
    }

    private sealed class FrameCounter(List<int> frames) : IFrameSystem
    {
        public void Tick() => frames.Add(Time.FrameCount);
    }
}

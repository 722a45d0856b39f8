using System.Globalization;
using System.Numerics;
using App.Demo;
using Engine.UI;

namespace Window.Tests;

/// <summary>Clicks sent through the X server to a shown window, as short as touchpads and remote desktops send them.</summary>
[Collection(WindowCollection.Name)]
public sealed class RealPointerInputTests
{
    private const int FrameLimit = 120;

    [Fact]
    public void Every_click_reaches_the_button_however_short_the_press()
    {
        using var session = OpenDemo(out var demo, out var window);
        Assert.True(session.Window.Pointer.SeesEveryEvent, "the window's event hook is in place");
        var centre = ButtonCentre(demo);
        Xdotool.Run(session, "mousemove", "--window", window, Text(centre.X), Text(960 - centre.Y));

        // Press and release back to back, twenty times over: each is one click.
        for (var i = 1; i <= 20; i++)
        {
            Xdotool.Run(session, "click", "1");
            StepUntilClicks(session, demo, i);
        }
        // Two taps a millisecond apart are two clicks.
        Xdotool.Run(session, "click", "--repeat", "2", "--delay", "1", "1");
        StepUntilClicks(session, demo, 22);
        // A press held for 50 ms is one click too.
        Xdotool.Run(session, "mousedown", "1", "sleep", "0.05", "mouseup", "1");
        StepUntilClicks(session, demo, 23);

        session.Step(10);
        Assert.Equal(23, demo.Clicks);
        Assert.Equal(23, session.Test.Console.Messages.Count(m => m == DemoScene.ClickLogLine));
        Assert.Empty(session.Test.Console.Errors);
    }

    [Fact]
    public void After_the_window_is_dragged_to_a_landscape_shape_the_button_is_still_on_screen_and_clickable()
    {
        using var session = OpenDemo(out var demo, out var window);

        Xdotool.Run(session, "windowsize", window, "1200", "500");
        for (var frame = 0; Screen.Width != 1200 || Screen.Height != 500; frame++)
        {
            Assert.True(frame < FrameLimit, $"the screen did not follow the window within {FrameLimit} frames ({Screen.Width}x{Screen.Height})");
            session.Step();
        }
        session.Step(2);

        // Fitted inside 1200×500: scale 500/1920, centred; the button's centre sits 380 units below the panel's 20 up.
        var scale = 500f / 1920f;
        Assert.Equal(scale, demo.Canvas.ScaleFactor);
        var centre = ButtonCentre(demo);
        Assert.Equal(new Vector2(600f, 250f + (20f - 380f) * scale), centre);
        Xdotool.Run(session, "mousemove", "--window", window, Text(centre.X), Text(500 - centre.Y), "click", "1");
        StepUntilClicks(session, demo, 1);
        // The button's tint fades back to highlighted before the picture.
        session.Step(30);
        GoldenImage.AssertMatches(session.Screenshot("demo-1200x500"), "demo-1200x500");
    }

    // A shown 540×960 window with the demonstration scene, and its X id for xdotool.
    private static WindowSession OpenDemo(out DemoScene demo, out string window)
    {
        var title = "GameShell input " + Guid.NewGuid().ToString("N")[..8];
        var session = new WindowSession(540, 960, title);
        try
        {
            demo = DemoScene.Build();
            session.Step(3);
            window = Xdotool.FindWindow(session, title);
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    private static Vector2 ButtonCentre(DemoScene demo)
    {
        var target = demo.Button.Target();
        return RectTransformUtility.WorldToScreenPoint(target.TransformPoint(new Vector3(target.Rect.Center, 0f)));
    }

    private static void StepUntilClicks(WindowSession session, DemoScene demo, int clicks)
    {
        for (var frame = 0; demo.Clicks < clicks; frame++)
        {
            Assert.True(frame < FrameLimit, $"click {clicks} did not arrive within {FrameLimit} frames (clicks so far: {demo.Clicks})");
            session.Step();
        }
        Assert.Equal(clicks, demo.Clicks);
    }

    private static string Text(float value) => MathF.Round(value).ToString(CultureInfo.InvariantCulture);
}

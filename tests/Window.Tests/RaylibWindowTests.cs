/*
 * Checks the life of the single raylib window: what opening installs in the engine's statics, how
 * a resize arrives, which calls are refused, and what closing clears. The window and those statics
 * are shared by the whole process, so each test must close its window before the next one opens
 * its own.
 */
using Engine.Raylib;
using Engine.UI;

namespace Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class RaylibWindowTests
{
    [Fact]
    public void Opening_sets_the_screen_to_the_window_size_and_installs_renderer_and_pointer()
    {
        using var session = new WindowSession(300, 500);

        Assert.Equal((300, 500), (Screen.Width, Screen.Height));
        Assert.Same(session.Window.Renderer, UiSystem.Renderer);
        Assert.Same(session.Window.Pointer, EventSystem.PointerSource);
        Assert.Same(session.Window, RaylibWindow.Current);
    }

    [Fact]
    public void A_resized_window_resizes_the_screen_and_the_canvas_at_the_next_frame()
    {
        using var session = new WindowSession(270, 480);
        var canvas = TestScenes.PixelCanvas();
        // Both axes give the same ratio, 270/1080 = 480/1920 = 0.25, so the result does not depend
        // on which axis the scaler follows. After the resize both give 0.5.
        canvas.ReferenceResolution = new System.Numerics.Vector2(1080, 1920);
        session.Step();
        Assert.Equal(0.25f, canvas.ScaleFactor);

        session.Window.SetSize(540, 960);
        // The screenshot draws the frame that picks up the new size, so it has to come before the
        // checks on Screen and the canvas.
        var shot = ScreenImage.Read(session.Screenshot("resized"));

        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        Assert.Equal(0.5f, canvas.ScaleFactor);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
    }

    [Fact]
    public void A_second_window_is_refused_while_one_is_open()
    {
        using var session = new WindowSession(100, 100);

        var e = Assert.Throws<InvalidOperationException>(() => RaylibWindow.Open(session.Test.Host));

        Assert.Contains("one window per process", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_needs_an_absolute_png_path_and_the_frame_still_ends()
    {
        using var session = new WindowSession(100, 100);
        // The frame is driven by hand so that EndFrame can be given a bad path.
        session.Window.BeginFrame();
        session.Test.Step();

        Assert.Throws<ArgumentException>(() => session.Window.EndFrame("relative.png"));

        // The frame ended anyway: the next one starts normally.
        session.Step();
    }

    [Fact]
    public void Closing_resets_what_opening_installed()
    {
        // No using here: the test closes the window itself, checks the statics, and then disposes
        // the test host separately.
        var session = new WindowSession(100, 100);
        session.Step();

        session.Window.Dispose();

        Assert.Null(RaylibWindow.Current);
        Assert.Null(UiSystem.Renderer);
        Assert.Null(EventSystem.PointerSource);
        session.Test.Dispose();
    }
}

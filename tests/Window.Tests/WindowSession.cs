using Engine.Raylib;
using Engine.Testing;

namespace Window.Tests;

/// <summary>
/// A hidden window over a headless test host on the manual clock: each step is one window frame around one engine
/// frame of 1/60 s. Without an X display it fails the test, saying how to get one (never a silent skip).
/// </summary>
internal sealed class WindowSession : IDisposable
{
    /// <summary>Opens a hidden fixed-size window; <paramref name="title"/> opens a shown, resizable one of that title (for real input).</summary>
    public WindowSession(int width, int height, string? title = null)
    {
        RequireDisplay();
        Test = new TestHost();
        try
        {
            var options = new WindowOptions { Width = width, Height = height, Hidden = title is null, Audio = false, Resizable = title is not null };
            Window = RaylibWindow.Open(Test.Host, title is null ? options : options with { Title = title });
        }
        catch
        {
            Test.Dispose();
            throw;
        }
    }

    public TestHost Test { get; }

    public RaylibWindow Window { get; }

    /// <summary>Fails the test when no X display answers.</summary>
    public static void RequireDisplay()
    {
        if (!DisplayProbe.TryConnect(out var problem))
        {
            Assert.Fail($"the window tests need an X display and found none ({problem}). ./test runs them under xvfb-run; by hand: xvfb-run -a dotnet test tests/Window.Tests");
        }
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Window.RunFrame(() => Test.Step());
        }
    }

    /// <summary>Runs one more frame and saves it as a PNG in this test run's output folder; returns the path.</summary>
    public string Screenshot(string name)
    {
        var path = Path.Combine(GoldenImage.OutputFolder, "screens", name + ".png");
        Window.RunFrame(() => Test.Step(), path);
        return path;
    }

    public void Dispose()
    {
        Window.Dispose();
        Test.Dispose();
    }
}

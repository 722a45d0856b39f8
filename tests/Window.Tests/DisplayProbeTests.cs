/*
 * Checks how DisplayProbe answers when DISPLAY is unset, points to no server, or works. The
 * variable belongs to the whole process, so the class shares the window tests' collection, whose
 * tests xUnit does not run in parallel with each other.
 */
using Engine.Raylib;

namespace Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":97", "no X server answers on DISPLAY=:97")]
    public void Without_a_display_the_probe_says_why_and_what_to_do(string? display, string reason)
    {
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            // A null value removes the variable, which gives the "not set" case.
            Environment.SetEnvironmentVariable("DISPLAY", display);

            Assert.False(DisplayProbe.TryConnect(out var problem));
            Assert.Contains(reason, problem, StringComparison.Ordinal);
            Assert.Contains("--headless", problem, StringComparison.Ordinal);
            Assert.Contains("xvfb-run -a", problem, StringComparison.Ordinal);
            Assert.Throws<DisplayUnavailableException>(DisplayProbe.EnsureAvailable);
        }
        finally
        {
            // Restored even when an assertion fails; otherwise later window tests would find no
            // display.
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    [Fact]
    public void Under_the_test_display_the_probe_connects()
    {
        WindowSession.RequireDisplay();

        Assert.True(DisplayProbe.TryConnect(out var problem), problem);
    }
}

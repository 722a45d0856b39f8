using Engine.Raylib;

namespace Window.Tests;

/// <summary>A screenshot read back for probing: pixels addressed like the engine's screen (x from the left, y from the bottom).</summary>
internal sealed record ScreenImage(int Width, int Height, byte[] Rgba)
{
    public static ScreenImage Read(string path)
    {
        var (width, height, rgba) = PngFile.Read(path);
        return new ScreenImage(width, height, rgba);
    }

    public (int R, int G, int B) At(int x, int yFromBottom)
    {
        var i = ((Height - 1 - yFromBottom) * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Asserts a pixel's colour within a tolerance per channel, naming the point.</summary>
    public void AssertPixel(int x, int yFromBottom, (int R, int G, int B) expected, int tolerance, string what)
    {
        var actual = At(x, yFromBottom);
        var close = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance
            && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(close, $"{what}: pixel ({x}, {yFromBottom}) is {actual}, expected {expected} ± {tolerance}");
    }
}

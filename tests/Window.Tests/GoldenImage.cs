using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Raylib;

namespace Window.Tests;

/// <summary>
/// Compares a screenshot with a checked-in PNG under Golden/: a pixel differs when any channel is off by more than
/// <see cref="ChannelTolerance"/>, and the images match while at most <see cref="DifferingFraction"/> of the pixels
/// differ (Mesa updates move a few edge pixels). On a mismatch it writes actual.png, expected.png and diff.png (differing
/// pixels red over a faded copy) to a folder under the test output and names it in the failure. UPDATE_GOLDEN=1
/// writes the actual image into the source Golden folder instead (look at it before checking it in).
/// </summary>
internal static class GoldenImage
{
    public const int ChannelTolerance = 8;
    public const double DifferingFraction = 0.0005;

    /// <summary>Where screenshots and failure images go: TestResults/window beside the test assembly.</summary>
    public static string OutputFolder => Path.Combine(AppContext.BaseDirectory, "TestResults", "window");

    public static void AssertMatches(string actualPath, string goldenName)
    {
        var actual = PngFile.Read(actualPath);
        if (Environment.GetEnvironmentVariable("UPDATE_GOLDEN") == "1")
        {
            var target = Path.Combine(SourceFolder(), "Golden", goldenName + ".png");
            PngFile.Write(target, actual.Width, actual.Height, actual.Rgba);
            return;
        }
        var goldenPath = Path.Combine(AppContext.BaseDirectory, "Golden", goldenName + ".png");
        var failures = Path.Combine(OutputFolder, "failures", goldenName);
        if (!File.Exists(goldenPath))
        {
            PngFile.Write(Path.Combine(failures, "actual.png"), actual.Width, actual.Height, actual.Rgba);
            Assert.Fail($"no golden image {goldenName}.png; the actual image is in {failures}. If it looks right, run with UPDATE_GOLDEN=1 to write tests/Window.Tests/Golden/{goldenName}.png");
        }
        var expected = PngFile.Read(goldenPath);
        if (expected.Width != actual.Width || expected.Height != actual.Height)
        {
            PngFile.Write(Path.Combine(failures, "actual.png"), actual.Width, actual.Height, actual.Rgba);
            Assert.Fail($"{goldenName}: the screenshot is {actual.Width}x{actual.Height}, the golden image {expected.Width}x{expected.Height}; actual.png is in {failures}");
        }
        var (differing, maxDelta, diff) = Compare(expected.Rgba, actual.Rgba);
        var allowed = (int)(actual.Width * actual.Height * DifferingFraction);
        if (differing > allowed)
        {
            PngFile.Write(Path.Combine(failures, "actual.png"), actual.Width, actual.Height, actual.Rgba);
            PngFile.Write(Path.Combine(failures, "expected.png"), actual.Width, actual.Height, expected.Rgba);
            PngFile.Write(Path.Combine(failures, "diff.png"), actual.Width, actual.Height, diff);
            Assert.Fail(string.Create(CultureInfo.InvariantCulture,
                $"{goldenName}: {differing} pixels differ by more than {ChannelTolerance} (allowed {allowed}; largest difference {maxDelta}); actual.png, expected.png and diff.png are in {failures}"));
        }
    }

    /// <summary>Counts the differing pixels and draws them red over a faded grey copy of the expected image.</summary>
    internal static (int Differing, int MaxDelta, byte[] Diff) Compare(byte[] expected, byte[] actual)
    {
        var diff = new byte[actual.Length];
        var differing = 0;
        var maxDelta = 0;
        for (var i = 0; i < actual.Length; i += 4)
        {
            var delta = 0;
            for (var c = 0; c < 3; c++)
            {
                delta = Math.Max(delta, Math.Abs(expected[i + c] - actual[i + c]));
            }
            maxDelta = Math.Max(maxDelta, delta);
            if (delta > ChannelTolerance)
            {
                differing++;
                (diff[i], diff[i + 1], diff[i + 2]) = ((byte)255, (byte)0, (byte)0);
            }
            else
            {
                var grey = (byte)(160 + (expected[i] + expected[i + 1] + expected[i + 2]) / 12);
                (diff[i], diff[i + 1], diff[i + 2]) = (grey, grey, grey);
            }
            diff[i + 3] = 255;
        }
        return (differing, maxDelta, diff);
    }

    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}

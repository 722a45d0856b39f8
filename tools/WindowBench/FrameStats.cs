using System.Globalization;

namespace WindowBench;

/// <summary>Median, 90th percentile and mean of a run of frame times in milliseconds.</summary>
public sealed record FrameStats(double Median, double P90, double Mean, int Frames)
{
    public static FrameStats Of(IReadOnlyList<double> milliseconds)
    {
        var sorted = milliseconds.Order().ToArray();
        return new FrameStats(sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.9)], sorted.Average(), sorted.Length);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"median {Median,6:0.00} ms   p90 {P90,6:0.00} ms   mean {Mean,6:0.00} ms   ({Frames} frames)");
}

using Engine.Tasks;
using Engine.Testing;

namespace Tools.Tests;

/// <summary>Frame stepping for work that runs on workers, servers and disks.</summary>
public static class FrameSteps
{
    /// <summary>
    /// Steps frames until the condition holds, at most <paramref name="maxFrames"/>. Between frames it gives the
    /// workers a moment (until they post to the main thread, or a few milliseconds) so their results can arrive;
    /// the bound is in frames, and nothing is asserted about time.
    /// </summary>
    public static void StepUntil(this TestHost t, Func<bool> condition, string what, int maxFrames)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
            {
                return;
            }
            t.Step();
            SpinWait.SpinUntil(() => (FrameScheduler.Context?.PendingCount ?? 0) > 0, 5);
        }
        Assert.Fail($"{what} did not happen within {maxFrames} frames");
    }
}

using Engine.Tasks;
using Engine.Testing;

namespace TestSupport;

/// <summary>Frame stepping for work that finishes on the thread pool and a loopback server.</summary>
public static class NetFrames
{
    /// <summary>
    /// Steps frames until the condition holds, at most <paramref name="maxFrames"/>. Between frames it gives the
    /// workers a moment (until they post to the main thread, or a few milliseconds) so their answers can arrive; the
    /// bound is in frames, and nothing is asserted about time.
    /// </summary>
    public static int StepUntilArrived(this TestHost t, Func<bool> condition, string what, int maxFrames = 3000)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
            {
                return frame;
            }
            t.Step();
            SpinWait.SpinUntil(() => (FrameScheduler.Context?.PendingCount ?? 0) > 0, 5);
        }
        Assert.Fail($"{what} did not happen within {maxFrames} frames");
        return maxFrames;
    }
}

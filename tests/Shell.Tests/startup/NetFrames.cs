using Engine.Tasks;
using Engine.Testing;

namespace Shell.Tests.startup;

/// <summary>Frame stepping for work that finishes on the thread pool and a loopback server.</summary>
internal static class NetFrames
{
    /// <summary>
    /// Steps frames until the condition holds, at most <paramref name="maxFrames"/>, giving the workers a moment between
    /// frames (until they post to the main thread, or a few milliseconds). The bound is in frames; nothing is asserted
    /// about time.
    /// </summary>
    public static void StepUntilArrived(this TestHost t, Func<bool> condition, string what, int maxFrames = 3000)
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

using Engine.Testing;

namespace TestSupport;

/// <summary>Frame stepping for socket tests, where answers arrive on the network's own tasks.</summary>
public static class SocketFrames
{
    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>. After a frame in
    /// which <paramref name="idle"/> says there is nothing left to work on, it gives the network a moment (a couple
    /// of milliseconds) before the next frame; frames with work queued run back to back. The bound is in frames.
    /// </summary>
    public static int StepUntilReceived(this TestHost t, Func<bool> condition, Func<bool> idle, string what, int maxFrames = 3000)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
            {
                return frame;
            }
            t.Step();
            if (idle())
            {
                Thread.Sleep(2);
            }
        }
        Assert.Fail($"{what} did not happen within {maxFrames} frames");
        return maxFrames;
    }
}

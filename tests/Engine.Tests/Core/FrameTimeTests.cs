/*
 * Checks how FrameTime turns a hand-advanced clock into frame times: each raw step is capped at a
 * third of a second and then multiplied by TimeScale, and the two running totals add up those
 * results.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class FrameTimeTests
{
    [Fact]
    public void Deltas_are_clamped_then_scaled_and_times_accumulate()
    {
        var clock = new ManualClock();
        var time = new FrameTime(clock);
        Assert.Equal(0, time.FrameCount);

        clock.Advance(0.1);
        time.BeginFrame();
        Assert.Equal(1, time.FrameCount);
        Assert.Equal(0.1f, time.DeltaTime, 6);

        time.TimeScale = 0.5f;
        clock.Advance(2.0); // a stall: clamped to a third of a second
        time.BeginFrame();
        Assert.Equal(1f / 3f, time.UnscaledDeltaTime, 6);
        Assert.Equal(1f / 6f, time.DeltaTime, 6);
        Assert.Equal(0.1 + 1d / 6d, time.ScaledTime, 5);
        Assert.Equal(0.1 + 1d / 3d, time.UnscaledTime, 5);
        // Realtime skips the cap: 0.1 + 2.0 = 2.1, while UnscaledTime took only a third of a
        // second from the stall.
        Assert.Equal(2.1, time.RealtimeSinceStartup, 9);

        time.TimeScale = 0f;
        clock.Advance(0.05);
        time.BeginFrame();
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(0.05f, time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void A_negative_time_scale_is_refused()
    {
        var time = new FrameTime(new ManualClock());
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = -1f);
    }
}

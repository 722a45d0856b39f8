using Engine.Core;

namespace Engine.Tasks;

/// <summary>The frame number and clocks of one update timing, read once so every waiter sees the same values.</summary>
internal readonly record struct FrameStamp(int Frame, double ScaledTime, double UnscaledTime)
{
    public static FrameStamp Current => new(Time.FrameCount, Time.ScaledTimeAsDouble, Time.UnscaledTimeAsDouble);
}

namespace Engine.Core;

/// <summary>The real monotonic clock. The one place the engine reads the machine's timer.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the engine's only timer read
    private readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();

    public double Now => (System.Diagnostics.Stopwatch.GetTimestamp() - _start) / (double)System.Diagnostics.Stopwatch.Frequency;
#pragma warning restore RS0030
}

namespace Engine.Core;

/// <summary>A monotonic clock for the frame loop, in seconds since an arbitrary start.</summary>
public interface IClock
{
    double Now { get; }
}

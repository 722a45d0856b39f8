namespace Engine.Tasks;

/// <summary>
/// A coroutine yield: resumes in the first update timing where the unscaled time elapsed since the yield is at least
/// <see cref="Seconds"/>, never in the frame of the yield. Ignores the time scale.
/// </summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(double seconds)
    {
        if (double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be a number");
        }
        Seconds = seconds;
    }

    public double Seconds { get; }
}

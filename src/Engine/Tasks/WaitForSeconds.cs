namespace Engine.Tasks;

/// <summary>
/// A coroutine yield: resumes in the first update timing where the scaled time elapsed since the yield is at least
/// <see cref="Seconds"/>, never in the frame of the yield. Stops while the time scale is 0.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(double seconds)
    {
        if (double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be a number");
        }
        Seconds = seconds;
    }

    public double Seconds { get; }
}

namespace Engine.Core;

/// <summary>
/// The four 32-bit words of the global random generator (<see cref="Random"/>). Saving and restoring it
/// replays the same draws.
/// </summary>
public readonly record struct RandomState(uint X, uint Y, uint Z, uint W)
{
    /// <summary>True for the all-zero state, which xorshift never leaves and seeding never produces.</summary>
    public bool IsZero => (X | Y | Z | W) == 0;
}

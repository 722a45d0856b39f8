namespace Engine.Tasks;

/// <summary>
/// A coroutine yield: the predicate is first called in the next frame's update timing, then once per update
/// timing, and the coroutine resumes in the one where it returns true. An exception from it ends the coroutine.
/// </summary>
public sealed class WaitUntilCondition
{
    public WaitUntilCondition(Func<bool> predicate)
    {
        Predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    }

    public Func<bool> Predicate { get; }
}

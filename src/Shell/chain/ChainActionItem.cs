namespace ChainActionNS;

/// <summary>
/// One step of a <see cref="ChainAction"/>. The chain's loop takes it out of the queue once, on the main thread,
/// and either awaits <see cref="Run"/> or, for the steps that wait for a callback, pauses and hands it a resume.
/// </summary>
public abstract class ChainActionItem
{
    /// <summary>The step's kind.</summary>
    public abstract ChainActionItemType Type { get; }

    /// <summary>True when the loop runs the step by awaiting <see cref="Run"/>.</summary>
    public virtual bool ExecuteInternal => true;

    /// <summary>
    /// Runs the step with the token of the chain's current run. Waits resume in the update timing of the frame
    /// loop; a waiting step that the token cancels completes normally and leaves the decision to the loop.
    /// </summary>
    public virtual Task Run(CancellationToken cancellationToken) => Task.CompletedTask;
}

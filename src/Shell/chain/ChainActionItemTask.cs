namespace ChainActionNS;

/// <summary>
/// Starts the task that <see cref="Task"/> returns and waits for it. The chain's token is not passed on, so a
/// cancelled chain still waits for the task; a task that ends cancelled counts as done.
/// </summary>
public sealed class ChainActionItemTask : ChainActionItem
{
    public Func<Task>? Task;

    public override ChainActionItemType Type => ChainActionItemType.Task;

    public override System.Threading.Tasks.Task Run(CancellationToken cancellationToken) =>
        Engine.Tasks.FrameTaskExtensions.SuppressCancellationThrow(Task!());
}

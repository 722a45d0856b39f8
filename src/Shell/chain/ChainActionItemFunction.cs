namespace ChainActionNS;

/// <summary>Calls one parameterless action, or nothing when none is set, and completes at once.</summary>
public sealed class ChainActionItemFunction : ChainActionItem
{
    public Action? Action;

    public override ChainActionItemType Type => ChainActionItemType.Function;

    public override Task Run(CancellationToken cancellationToken)
    {
        Action?.Invoke();
        return Task.CompletedTask;
    }
}

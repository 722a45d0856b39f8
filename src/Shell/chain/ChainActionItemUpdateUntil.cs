using Engine.Tasks;

namespace ChainActionNS;

/// <summary>Waits until <see cref="Func"/> returns true, asked once per update timing from the next frame on.</summary>
public sealed class ChainActionItemUpdateUntil : ChainActionItem
{
    public Func<bool>? Func;

    public override ChainActionItemType Type => ChainActionItemType.UpdateUntil;

    public override Task Run(CancellationToken cancellationToken) =>
        FrameTask.WaitUntil(Func!, cancellationToken).SuppressCancellationThrow();
}

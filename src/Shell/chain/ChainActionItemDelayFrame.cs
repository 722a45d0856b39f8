using Engine.Core;
using Engine.Tasks;

namespace ChainActionNS;

/// <summary>Waits <see cref="DelayFrame"/> frames (0 waits one, as every frame wait does).</summary>
public sealed class ChainActionItemDelayFrame : ChainActionItem
{
    public int DelayFrame;

    public override ChainActionItemType Type => ChainActionItemType.DelayFrame;

    public override Task Run(CancellationToken cancellationToken)
    {
        try
        {
            return FrameTask.DelayFrames(DelayFrame, cancellationToken).SuppressCancellationThrow();
        }
        catch (Exception e)
        {
            EngineConsole.LogError("ChainActionItemDelayFrame Run Error: " + e.Message);
            throw;
        }
    }
}

using Engine.Core;
using Engine.Tasks;

namespace ChainActionNS;

/// <summary>Waits <see cref="Delay"/> seconds of scaled game time, rounded to whole milliseconds.</summary>
public sealed class ChainActionItemDelay : ChainActionItem
{
    public float Delay;

    public override ChainActionItemType Type => ChainActionItemType.Delay;

    public override Task Run(CancellationToken cancellationToken)
    {
        try
        {
            // Rounds half away from zero; NaN and values beyond a time span throw here.
            var span = TimeSpan.FromMilliseconds(Math.Round(Delay * 1000d, MidpointRounding.AwayFromZero));
            if (span < TimeSpan.Zero)
            {
                throw new ArgumentOutOfRangeException(nameof(Delay), Delay, "a delay cannot be negative");
            }
            return FrameTask.Delay(span.TotalSeconds, ignoreTimeScale: false, cancellationToken).SuppressCancellationThrow();
        }
        catch (Exception e)
        {
            EngineConsole.LogError("ChainActionItemDelay Run Error: " + e.Message);
            throw;
        }
    }
}

using System.Collections;
using System.Runtime.ExceptionServices;
using Engine.Core;
using Engine.Tasks;

namespace ChainActionNS;

/// <summary>Runs a frame-loop routine to its end: its first stretch at once, later ones in later update timings.</summary>
public sealed class ChainActionItemEnumerator : ChainActionItem
{
    public IEnumerator? Enumerator;

    public override ChainActionItemType Type => ChainActionItemType.Enumerator;

    public override Task Run(CancellationToken cancellationToken)
    {
        Task routine;
        try
        {
            routine = FrameTask.RunCoroutine(Enumerator!, cancellationToken);
        }
        catch (Exception e)
        {
            LogFailure(e);
            throw;
        }
        // Continues where the routine ends, so its failure is logged before the chain sees it; cancellation is quiet.
        return routine.ContinueWith(
            static t =>
            {
                if (t.Exception is { } failure)
                {
                    var e = failure.InnerExceptions.Count == 1 ? failure.InnerExceptions[0] : failure;
                    LogFailure(e);
                    ExceptionDispatchInfo.Throw(e);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static void LogFailure(Exception e) =>
        EngineConsole.LogError("ChainActionItemEnumerator Run Error: " + e.Message);
}

using ChainActionNS;
using Engine.Core;
using Engine.Tasks;
using Engine.Testing;

namespace Shell.Tests.chain;

/// <summary>
/// A headless host on the manual clock (0.1 s frames, so second counts read as frame counts) with the chain's
/// static registries reset, and a shared log of what ran, in order.
/// </summary>
public abstract class ChainTestBench : IDisposable
{
    public const double Frame = 0.1;

    protected ChainTestBench()
    {
        T = new TestHost();
        ChainStatics.ResetForTests();
        // As in the app: awaits resume through the engine's main-thread context.
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
    }

    protected TestHost T { get; }

    protected List<string> Log { get; } = new();

    protected List<string> Errors => T.Console.Errors.Select(e => e.Message).ToList();

    protected static int FrameCount => Time.FrameCount;

    protected void Step(int frames = 1) => T.StepFrames(frames, Frame);

    /// <summary>Steps until the chain is no longer running, at most <paramref name="maxFrames"/>.</summary>
    protected int StepUntilEnded(ChainAction chain, int maxFrames = 100) =>
        T.StepUntil(() => !chain.IsRunning, maxFrames, Frame, "the chain's end");

    /// <summary>A chain whose end, cancel and error callbacks write "end", "cancel" and "error" to the log.</summary>
    protected ChainAction Chain(IOnDisposed? owner = null, string name = "") =>
        new ChainAction(owner)
            .DoWhenEnd(() => Log.Add(name + "end"))
            .DoWhenCancel(() => Log.Add(name + "cancel"))
            .DoWhenError(() => Log.Add(name + "error"));

    /// <summary>Awaits the chain's awaitable the way game code does and logs "awaited" where it resumes.</summary>
    protected async Task AwaitAndLog(ValueTask awaitable)
    {
        await awaitable;
        Log.Add("awaited");
    }

    public void Dispose()
    {
        ChainStatics.ResetForTests();
        T.Dispose();
        GC.SuppressFinalize(this);
    }
}

using ChainActionNS;

namespace Shell.Tests.chain;

/// <summary>Callbacks that throw, cancellations that do not come from the chain, and runs after the end.</summary>
public sealed class ChainActionFaultTests : ChainTestBench
{
    [Theory]
    [InlineData("end")]
    [InlineData("cancel")]
    [InlineData("error")]
    public void AThrowingCallbackIsLoggedAndTheChainStillFinishes(string which)
    {
        var chain = new ChainAction();
        var owned = Chain(chain, "owned:").DelayFrame(100);
        owned.Execute();
        Action boom = () => throw new InvalidOperationException("callback boom");
        switch (which)
        {
            case "end": chain.DoWhenEnd(boom); break;
            case "cancel": chain.DoWhenCancel(boom); break;
            default: chain.DoWhenError(boom); break;
        }
        chain.DoWhenEnd(() => Log.Add("second end"));
        chain.DelayFrame(1);
        if (which == "error")
        {
            chain.Do(() => throw new InvalidOperationException("step boom"));
        }
        var awaited = AwaitAndLog(chain.Execute());

        if (which == "cancel")
        {
            chain.Cancel();
        }
        else
        {
            StepUntilEnded(chain);
        }

        Assert.False(chain.IsRunning);
        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.Equal(new[] { "second end", "owned:cancel", "owned:end", "awaited" }, Log);
        Assert.Contains(Errors, e => e.StartsWith("ChainAction 回调出错: callback boom", StringComparison.Ordinal));
    }

    [Fact]
    public void AThrowingDisposalListenerDoesNotStopTheOthersNorTheFinish()
    {
        var chain = new ChainAction();
        chain.ListenOnDisposed(() => throw new InvalidOperationException("listener boom"));
        var owned = Chain(chain, "owned:").DelayFrame(100);
        owned.Execute();

        var awaitable = chain.Execute();

        Assert.True(awaitable.IsCompletedSuccessfully);
        Assert.Equal(new[] { "owned:cancel", "owned:end" }, Log);
        Assert.Contains(Errors, e => e.StartsWith("ChainAction 回调出错: listener boom", StringComparison.Ordinal));
    }

    [Fact]
    public void AStepsOwnCancellationTakesTheErrorPathWhenTheChainWasNotCancelled()
    {
        var chain = Chain()
            .DelayFrame(1)
            .Do(() => throw new OperationCanceledException("not ours"))
            .Do(() => Log.Add("after"));
        var awaited = AwaitAndLog(chain.Execute());

        StepUntilEnded(chain, maxFrames: 5);

        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.Equal(new[] { "error", "end", "awaited" }, Log);
        Assert.StartsWith("ChainAction 执行出错: not ours", Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void ARunAfterTheEndHasItsOwnAwaitable()
    {
        var chain = Chain();
        chain.Execute();
        chain.DelayFrame(2);

        var second = AwaitAndLog(chain.Execute());

        Assert.False(second.IsCompleted);
        Step();
        Assert.Equal(new[] { "end" }, Log);
        Step();
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(new[] { "end", "end", "awaited" }, Log);
    }

    [Fact]
    public void ARunAfterACancelDuringAPauseStartsUnpaused()
    {
        var chain = Chain().DoAsync(_ => { }).Do(() => Log.Add("left"));
        chain.Execute();
        chain.Cancel();
        Assert.True(chain.IsPause);
        chain.DelayFrame(1).Do(() => Log.Add("next"));

        chain.Execute();
        Step(3);

        Assert.Equal(new[] { "cancel", "end", "left", "next", "end" }, Log);
    }

    [Fact]
    public void AStepFailingAfterItsRunWasCancelledLeavesTheNextRunAlone()
    {
        var gate = new TaskCompletionSource();
        var chain = Chain().DoTask(() => gate.Task);
        chain.Execute();
        chain.Cancel();
        chain.DelayFrame(5);
        chain.Execute();
        Log.Clear();

        gate.SetException(new InvalidOperationException("late"));
        Step(2);

        Assert.True(chain.IsRunning);
        Assert.Empty(Log);
        Assert.StartsWith("ChainAction 执行出错: late", Assert.Single(Errors), StringComparison.Ordinal);
        Step(5);
        Assert.Equal(new[] { "end" }, Log);
    }

    [Fact]
    public void ARunStartedByAnEndCallbackTakesTheAwaitableOver()
    {
        var chain = Chain();
        var again = true;
        chain.DoWhenEnd(() =>
        {
            if (again)
            {
                again = false;
                chain.DelayFrame(1).Execute();
            }
        });

        var awaited = AwaitAndLog(chain.Execute());

        Assert.True(chain.IsRunning);
        Assert.False(awaited.IsCompleted);
        Step();
        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.Equal(new[] { "end", "end", "awaited" }, Log);
    }
}

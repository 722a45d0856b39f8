using ChainActionNS;

namespace Shell.Tests.chain;

public sealed class ChainActionItemTests : ChainTestBench
{
    [Fact]
    public void EachStepReportsItsKindAndHowTheLoopRunsIt()
    {
        var cases = new (ChainActionItem Item, ChainActionItemType Type, bool Awaited)[]
        {
            (new ChainActionItemFunction(), ChainActionItemType.Function, true),
            (new ChainActionItemFunctionGeneric<int, int, int, int>(), ChainActionItemType.FunctionGeneric, true),
            (new ChainActionItemDelay(), ChainActionItemType.Delay, true),
            (new ChainActionItemDelayFrame(), ChainActionItemType.DelayFrame, true),
            (new ChainActionItemEnumerator(), ChainActionItemType.Enumerator, true),
            (new ChainActionItemUpdateUntil(), ChainActionItemType.UpdateUntil, true),
            (new ChainActionItemTask(), ChainActionItemType.Task, true),
            (new ChainActionItemListenEvent(), ChainActionItemType.ListenEvent, false),
            (new ChainActionItemActionWithCallback<int, int, int, int>(), ChainActionItemType.ActionWithCallback, false),
        };
        foreach (var (item, type, awaited) in cases)
        {
            Assert.Equal((type, awaited), (item.Type, item.ExecuteInternal));
        }
    }

    [Fact]
    public void AFunctionStepWithoutAnActionCompletesAtOnce()
    {
        Assert.True(new ChainActionItemFunction().Run(default).IsCompletedSuccessfully);
        var chain = Chain().Do(null!).Do(() => Log.Add("after"));

        chain.Execute();

        Assert.Equal(new[] { "after", "end" }, Log);
    }

    [Fact]
    public void AGenericStepCallsEverySetActionWithTheValuesOfItsArity()
    {
        var item = new ChainActionItemFunctionGeneric<int, string, char, bool>
        {
            Action2 = (a, b) => Log.Add($"2:{a}{b}"),
            Action4 = (a, b, c, d) => Log.Add($"4:{a}{b}{c}{d}"),
            Param1 = 1, Param2 = "b", Param3 = 'c', Param4 = true,
        };

        item.Run(default);

        Assert.Equal(new[] { "2:1b", "4:1bcTrue" }, Log);
    }

    [Theory]
    [InlineData(0.3f, 3)]
    [InlineData(0.0004f, 1)]
    [InlineData(0f, 1)]
    [InlineData(0.25f, 3)]
    public void ADelayCountsScaledSecondsRoundedToMilliseconds(float seconds, int endFrame)
    {
        var chain = Chain().DelaySec(seconds).Do(() => Log.Add("@" + FrameCount));

        chain.Execute();
        StepUntilEnded(chain);

        Assert.Equal(new[] { "@" + endFrame, "end" }, Log);
    }

    [Fact]
    public void ADelayStandsStillWhileTheTimeScaleIsZero()
    {
        var chain = Chain().DelaySec(0.2f).Do(() => Log.Add("@" + FrameCount));
        Engine.Core.Time.TimeScale = 0f;
        chain.Execute();
        Step(5);
        Assert.Empty(Log);

        Engine.Core.Time.TimeScale = 1f;
        StepUntilEnded(chain);

        Assert.Equal(new[] { "@7", "end" }, Log);
    }

    [Fact]
    public void AnUpdateUntilWhosePredicateHoldsStillWaitsForTheNextUpdate()
    {
        var asked = new List<int>();
        var chain = Chain().UpdateUntil(() =>
        {
            asked.Add(FrameCount);
            return asked.Count == 3;
        });

        chain.Execute();
        Assert.Empty(asked);
        StepUntilEnded(chain);

        Assert.Equal(new[] { 1, 2, 3 }, asked);
    }

    [Fact]
    public void ACancelledChainWaitsForItsTaskStepAndThenStartsNothing()
    {
        var gate = new TaskCompletionSource();
        var chain = Chain().DoTask(() => gate.Task).Do(() => Log.Add("after"));
        chain.Execute();
        Step();

        chain.Cancel();
        Assert.False(gate.Task.IsCompleted);
        gate.SetResult();
        Step(2);

        Assert.Equal(new[] { "cancel", "end" }, Log);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ATaskThatEndsCancelledCountsAsDone()
    {
        var gate = new TaskCompletionSource();
        var chain = Chain()
            .DoTask(() => gate.Task)
            .DoTask(() => Task.FromCanceled(new CancellationToken(true)))
            .Do(() => Log.Add("after@" + FrameCount));
        chain.Execute();
        Step();

        gate.SetCanceled();

        Assert.Equal(new[] { "after@1", "end" }, Log);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ARoutineThatIsCancelledEndsAndRunsItsFinallyBlock()
    {
        var chain = Chain().DoEnumerator(Forever()).Do(() => Log.Add("after"));
        chain.Execute();
        Step(3);

        chain.Cancel();
        Step();

        Assert.Equal(new[] { "first", "cancel", "end", "finally" }, Log);
        Assert.Equal(0, Engine.Tasks.FrameScheduler.PendingWaitCount);

        IEnumerator<object?> Forever()
        {
            Log.Add("first");
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                Log.Add("finally");
            }
        }
    }

    [Fact]
    public void AnActionWithCallbackStepCallsItsFirstSetActionOnly()
    {
        var resumes = 0;
        var item = new ChainActionItemActionWithCallback<int, int, int, int>
        {
            Action0 = resume => Log.Add("action0"),
            Action1 = cb => cb(1),
            Callback1 = a => Log.Add("callback1"),
        };

        item.ExecuteAction(() => resumes++);
        Assert.Equal(new[] { "action0" }, Log);
        Assert.Equal(0, resumes);

        new ChainActionItemActionWithCallback<int, int, int, int>().ExecuteAction(() => resumes++);
        Assert.Equal(1, resumes);
    }

    [Fact]
    public void ANullRoutineOrTaskFunctionFailsWhenTheStepRuns()
    {
        var chain = Chain().DoEnumerator(null!);
        var other = Chain(name: "task:").DoTask(null!);

        chain.Execute();
        other.Execute();

        Assert.Equal(new[] { "error", "end", "task:error", "task:end" }, Log);
        Assert.StartsWith("ChainActionItemEnumerator Run Error: ", Errors[0], StringComparison.Ordinal);
    }
}

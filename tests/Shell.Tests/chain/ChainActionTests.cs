/*
 * Checks how a chain queues its steps, runs them and ends, by driving a headless host frame by
 * frame and comparing the shared Log with an exact expected order. A test builds a chain with the
 * bench's Chain(), whose callbacks log "end", "cancel" and "error", then calls Execute and
 * advances time with Step or StepUntilEnded. Steps often log the frame they ran in, so the
 * expectations depend on 0.1 s frames counted from 0. The bench resets the chain's static
 * registries before and after each test, which the id and listener counts rely on.
 */
using ChainActionNS;

namespace Shell.Tests.chain;

public sealed class ChainActionTests : ChainTestBench
{
    [Fact]
    public void AnEmptyChainFinishesInsideExecute()
    {
        var chain = Chain();
        var seenRunning = false;
        // Adds a second end callback beside the bench's own, which still logs "end". It samples
        // IsRunning at that moment, because the flag must already be down when end callbacks run.
        chain.DoWhenEnd(() => seenRunning = chain.IsRunning);

        var awaitable = chain.Execute();

        // No Step was made, so the awaitable can only be complete if the whole run took place
        // inside Execute.
        Assert.True(awaitable.IsCompletedSuccessfully);
        Assert.Equal(new[] { "end" }, Log);
        Assert.False(seenRunning);
        Assert.False(chain.IsRunning);
    }

    [Fact]
    public void ImmediateStepsRunInOrderInsideExecute()
    {
        var chain = Chain()
            .Do(() => Log.Add("a"))
            .Do(v => Log.Add("b" + v), 1)
            .Do((v, w) => Log.Add($"c{v}{w}"), 2, "x")
            .Do((v, w, x) => Log.Add($"d{v}{w}{x}"), 3, 'y', true)
            .Do((v, w, x, y) => Log.Add($"e{v}{w}{x}{y}"), 4, 5L, 6.5, "z")
            .DoAsync(resume =>
            {
                Log.Add("f");
                // Resuming before the callback returns leaves nothing to wait for, so "g" is still
                // logged inside Execute.
                resume();
            })
            .Do(() => Log.Add("g"));

        var awaitable = chain.Execute();

        Assert.True(awaitable.IsCompletedSuccessfully);
        // Arguments reach the callbacks in the order they were appended: 4, 5L, 6.5 and "z" are
        // written one after another as "e456.5z".
        Assert.Equal(new[] { "a", "b1", "c2x", "d3yTrue", "e456.5z", "f", "g", "end" }, Log);
    }

    [Fact]
    public void WaitsEndInTheUpdateTimingOfTheFrameTheyAreDue()
    {
        var chain = Chain()
            .Do(() => Log.Add("start@" + FrameCount))
            .DelaySec(0.3f)
            .Do(() => Log.Add("delay@" + FrameCount))
            .DelayFrame(2)
            .Do(() => Log.Add("frames@" + FrameCount))
            .UpdateUntil(() => true)
            .Do(() => Log.Add("until@" + FrameCount))
            .DoEnumerator(Routine())
            .Do(() => Log.Add("routine@" + FrameCount));

        chain.Execute();
        // Execute runs steps up to the first wait and then returns, so just the frame 0 entry
        // exists here.
        Assert.Equal(new[] { "start@0" }, Log);
        StepUntilEnded(chain);

        // Traced at 0.1 s a frame: 0.3 s from frame 0 is due at 3, and two more frames give 5.
        // UpdateUntil costs one frame even though its condition holds at once, giving 6. The
        // routine starts in that same frame, and its single yield moves the rest to 7, where the
        // following step also runs.
        Assert.Equal(
            new[] { "start@0", "delay@3", "frames@5", "until@6", "routine-first@6", "routine-second@7", "routine@7", "end" },
            Log);
        Assert.Empty(Errors);

        IEnumerator<object?> Routine()
        {
            Log.Add("routine-first@" + FrameCount);
            yield return null;
            Log.Add("routine-second@" + FrameCount);
        }
    }

    [Fact]
    public void StepsAppendedDuringARunAreRunWhenTheLoopReachesThem()
    {
        var chain = Chain();
        // The step appends to the chain that is running it. The run must notice the two new steps
        // before it decides that the queue is empty.
        chain.Do(() => chain.DelayFrame(1).Do(() => Log.Add("appended@" + FrameCount)));

        chain.Execute();
        Assert.True(chain.IsRunning);
        StepUntilEnded(chain);

        Assert.Equal(new[] { "appended@1", "end" }, Log);
    }

    [Fact]
    public void ASecondExecuteWhileRunningThrowsAndLeavesTheRunAlone()
    {
        var chain = Chain().DelayFrame(2).Do(() => Log.Add("after"));
        var awaitable = chain.Execute();
        // Passes one of the two delay frames, so the second Execute arrives in the middle of a
        // wait.
        Step();

        var e = Assert.Throws<InvalidOperationException>(() => chain.Execute());

        Assert.Equal("chainAction已经在运行状态，不能重复调用", e.Message);
        // One more frame completes the original delay. Had the refused call restarted the wait or
        // replaced the run, the first awaitable would not be finished here.
        Step();
        Assert.True(awaitable.IsCompletedSuccessfully);
        Assert.Equal(new[] { "after", "end" }, Log);
    }

    [Fact]
    public void CancelOnAnIdleOrEndedChainCallsNothing()
    {
        var chain = Chain();
        chain.Cancel();
        chain.Execute();
        // Drops the "end" of the finished run, so an entry found below could come from the second
        // Cancel alone.
        Log.Clear();

        chain.Cancel();

        Assert.Empty(Log);
    }

    [Fact]
    public void CancelDuringADelayEndsEverythingInsideCancelAndTheRestWaitsInTheQueue()
    {
        var owner = Chain(name: "owner:").DelaySec(10f).Do(() => Log.Add("owner-late"));
        // Passing the owner ties this chain to it: when the owner ends, this chain is cancelled,
        // although nobody calls Cancel on it directly.
        var owned = Chain(owner, "owned:").DelaySec(10f);
        owned.Execute();
        var awaited = AwaitAndLog(owner.Execute());
        Step(2);

        owner.Cancel();

        // Checked before another Step, so all five entries were written before Cancel returned:
        // the owner's callbacks first, then the owned chain's, and the awaiting code last.
        Assert.Equal(new[] { "owner:cancel", "owner:end", "owned:cancel", "owned:end", "awaited" }, Log);
        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.False(owner.IsRunning);
        Assert.False(owned.IsRunning);
        // The cancelled waits end quietly at their next check; no later step runs.
        Step(200);
        // 200 frames are 20 s, well past both 10 s delays, so a wait that woke its chain late
        // would have added a sixth entry.
        Assert.Equal(5, Log.Count);
        Assert.Equal(0, Engine.Tasks.FrameScheduler.PendingWaitCount);
        Assert.Empty(Errors);

        // The step not started stays queued and runs in a later run.
        Log.Clear();
        owner.Execute();
        // The delay had left the queue when it started, so the new run begins at the step behind
        // it and finishes inside Execute.
        Assert.Equal(new[] { "owner-late", "owner:end" }, Log);
    }

    [Fact]
    public void CancelFromInsideAStepStopsTheStepsAfterIt()
    {
        var chain = Chain();
        // Cancel is itself the second step, so it is called from within the running loop. The loop
        // has to see the cancellation before it takes "b".
        chain.Do(() => Log.Add("a")).Do(chain.Cancel).Do(() => Log.Add("b"));

        var awaitable = chain.Execute();
        Step(2);

        Assert.True(awaitable.IsCompletedSuccessfully);
        Assert.Equal(new[] { "a", "cancel", "end" }, Log);
    }

    [Fact]
    public void CancelWhilePausedOnANoticeRemovesTheChainsListeners()
    {
        var chain = Chain().WaitUntilListenAnyEvent(new[] { "go", "stop" }).Do(() => Log.Add("after"));
        chain.Execute();
        Step();
        Assert.True(chain.IsPause);
        Assert.True(NoticeManager.Has("go"));

        chain.Cancel();

        // Both names must be gone as soon as Cancel returns, or the send below would still reach a
        // handler of the ended chain.
        Assert.False(NoticeManager.Has("go"));
        Assert.False(NoticeManager.Has("stop"));
        NoticeManager.SendNotice("go");
        Step(2);
        Assert.Equal(new[] { "cancel", "end" }, Log);
        // The flag stays as the cancel found it.
        Assert.True(chain.IsPause);
    }

    /// <summary>
    /// ownLine is the start of the message the step itself logs before the chain's general one, and
    /// null means that only the chain's line appears. Each step string must have an arm in Append,
    /// otherwise the switch throws and the row fails.
    /// </summary>
    [Theory]
    [InlineData("Do", null)]
    [InlineData("Do<T>", "ChainActionItemFunction Run Error: boom")]
    [InlineData("Do<T1,T2,T3,T4>", "ChainActionItemFunction Run Error: boom")]
    [InlineData("DelaySec(-1)", "ChainActionItemDelay Run Error: ")]
    [InlineData("DelaySec(NaN)", "ChainActionItemDelay Run Error: ")]
    [InlineData("DelayFrame(-1)", "ChainActionItemDelayFrame Run Error: ")]
    [InlineData("UpdateUntil", null)]
    [InlineData("UpdateUntil(null)", null)]
    [InlineData("DoEnumerator", "ChainActionItemEnumerator Run Error: boom")]
    [InlineData("DoTask", null)]
    [InlineData("DoAsync", null)]
    [InlineData("WaitUntilListenAnyEvent(null name)", null)]
    public void AFailingStepTakesTheErrorPath(string step, string? ownLine)
    {
        var chain = Chain();
        Append(chain, step).Do(() => Log.Add("after"));
        var awaited = AwaitAndLog(chain.Execute());

        StepUntilEnded(chain);

        // A failure runs the error callback and then the end callback, but not cancel. The
        // awaiting code resumes normally instead of receiving the exception, and "after" does not
        // run.
        Assert.Equal(new[] { "error", "end", "awaited" }, Log);
        Assert.True(awaited.IsCompletedSuccessfully);
        var errors = Errors;
        // The step's own line comes first and the chain's last, hence errors[0] and errors[^1].
        // With a null ownLine both would be the same single entry.
        Assert.Equal(ownLine is null ? 1 : 2, errors.Count);
        if (ownLine is not null)
        {
            Assert.StartsWith(ownLine, errors[0], StringComparison.Ordinal);
        }
        Assert.StartsWith("ChainAction 执行出错: ", errors[^1], StringComparison.Ordinal);
        Assert.Contains("  ", errors[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Appends the failing step for a row and returns the chain for further appending. Some arms
    /// throw as soon as the step starts, while DoEnumerator and DoTask fail only after a frame has
    /// passed. The DoTask continuation asks to run synchronously, so the fault arises where the
    /// frame wait completes instead of being queued to the thread pool.
    /// </summary>
    private static ChainAction Append(ChainAction chain, string step) => step switch
    {
        "Do" => chain.Do(() => throw new InvalidOperationException("boom")),
        "Do<T>" => chain.Do<int>(_ => throw new InvalidOperationException("boom"), 1),
        "Do<T1,T2,T3,T4>" => chain.Do<int, int, int, int>((_, _, _, _) => throw new InvalidOperationException("boom"), 1, 2, 3, 4),
        "DelaySec(-1)" => chain.DelaySec(-1f),
        "DelaySec(NaN)" => chain.DelaySec(float.NaN),
        "DelayFrame(-1)" => chain.DelayFrame(-1),
        "UpdateUntil" => chain.UpdateUntil(() => throw new InvalidOperationException("boom")),
        "UpdateUntil(null)" => chain.UpdateUntil(null!),
        "DoEnumerator" => chain.DoEnumerator(Failing()),
        "DoTask" => chain.DoTask(() => Engine.Tasks.FrameTask.NextFrame().ContinueWith(
            _ => throw new InvalidOperationException("boom"),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default)),
        "DoAsync" => chain.DoAsync(_ => throw new InvalidOperationException("boom")),
        "WaitUntilListenAnyEvent(null name)" => chain.WaitUntilListenAnyEvent(new string[] { null! }),
        _ => throw new ArgumentOutOfRangeException(nameof(step), step, null),
    };

    /// <summary>
    /// The yield before the throw makes the exception come from a resumed routine, not from its
    /// first advance.
    /// </summary>
    private static IEnumerator<object?> Failing()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AResumeThatCameAtOnceWaitsNoFrameAndALaterOneGoesOnInTheNextUpdateTiming()
    {
        Action? resume = null;
        var chain = Chain()
            .DoAsync(r => r())
            .Do(() => Log.Add("at-once@" + FrameCount))
            .DoAsync(r => resume = r)
            .Do(() => Log.Add("later@" + FrameCount));

        chain.Execute();
        Assert.Equal(new[] { "at-once@0" }, Log);
        Assert.True(chain.IsPause);
        Step(3);
        // Called at frame 3, between updates. Resuming does not run the next step itself, so the
        // log still has one entry until the Step to frame 4.
        resume!();
        Assert.Single(Log);
        Step();

        Assert.Equal(new[] { "at-once@0", "later@4", "end" }, Log);
    }

    [Fact]
    public void ANoticeWaitResumesOnTheFirstSendWithoutValuesOfAnyName()
    {
        // "a" is listed twice, so ending the wait has to clean up a repeated name as well.
        var chain = Chain()
            .WaitUntilListenAnyEvent(new[] { "a", "b", "a" })
            .Do(() => Log.Add("resumed@" + FrameCount))
            .WaitUntilListenAnyEvent(new[] { "a" })
            .Do(() => Log.Add("again@" + FrameCount));
        chain.Execute();
        Step();

        // This send carries a value and so does not match the wait's handler, which takes none.
        // The chain stays paused through frame 2.
        NoticeManager.SendNotice("b", 1);
        Step();
        Assert.Empty(Log);
        NoticeManager.SendNotice("a");
        // The send lifts the pause and removes the listeners at once, but the next step waits for
        // the update of frame 3. The second wait then begins in that frame and ends in frame 4.
        Assert.False(chain.IsPause);
        Assert.False(NoticeManager.Has("a"));
        Assert.False(NoticeManager.Has("b"));
        Step();
        Assert.Equal(new[] { "resumed@3" }, Log);
        Assert.True(chain.IsPause);

        NoticeManager.SendNotice("a");
        Step();
        Assert.Equal(new[] { "resumed@3", "again@4", "end" }, Log);
    }

    [Fact]
    public void ANoticeWaitOnNoNamesLastsUntilCancelled()
    {
        // With no names there is nothing that could resume the chain, so Cancel is the way out.
        var chain = Chain().WaitUntilListenAnyEvent(Array.Empty<string>());
        chain.Execute();
        Step(50);
        Assert.True(chain.IsRunning);

        chain.Cancel();

        Assert.Equal(new[] { "cancel", "end" }, Log);
    }

    [Fact]
    public void AnOwnedChainIsCancelledWhenItsOwnerEndsNormallyAndNotAfterItEnded()
    {
        // The delays of 2, 10 and 1 frames make one owned chain outlive the owner and the other
        // finish before it.
        var owner = Chain(name: "owner:").DelayFrame(2);
        var owned = Chain(owner, "owned:").DelayFrame(10);
        var early = Chain(owner, "early:").DelayFrame(1);
        owner.Execute();
        owned.Execute();
        early.Execute();

        StepUntilEnded(owner);

        // "early" ended at frame 1 and gets no cancel when the owner ends at frame 2. "owned" is
        // cancelled after the owner's own end callback.
        Assert.Equal(new[] { "early:end", "owner:end", "owned:cancel", "owned:end" }, Log);
        // Neither the chain that ended early nor the cancelled one may leave a listener behind.
        Assert.Equal(0, IOnDisposedExtension.ListenedCount);
    }

    [Fact]
    public void IdentitiesCountUpAndSkipInt32MaxValue()
    {
        Assert.Equal(1, new ChainAction().ID);
        Assert.Equal(2, new ChainAction().ID);

        // The next id is one above this value, int.MaxValue - 1. The one after it would be
        // int.MaxValue, which is skipped, and counting starts again at 1.
        ChainAction.IdGenerator = int.MaxValue - 2;

        Assert.Equal(int.MaxValue - 1, new ChainAction().ID);
        Assert.Equal(1, new ChainAction().ID);
    }
}

/*
 * Drives a TestHost frame by frame to check on which thread, and in which frame, work and awaits
 * resume when they go through FrameScheduler.Context. Frames advance when a test steps the host,
 * so whatever a worker posts stays queued until then and its frame number can be predicted.
 * OnWorker starts and joins a real thread, which means the posting is over before the assertions
 * that follow it. Results travel back in captured locals, because an assertion that failed on a
 * worker would not reach the test thread.
 */
using Engine.Core;
using Engine.Tasks;
using Engine.Testing;

namespace Engine.Tests.Tasks;

public sealed class MainThreadContextTests
{
    private static void OnWorker(Action work)
    {
        // Join turns a cross-thread post into a sequential step: on return the work has run to its
        // end or to its first incomplete await. An exception that leaves work is unhandled on this
        // thread and would bring down the test process, so callers expecting one must catch it
        // inside the delegate.
        var worker = new Thread(() => work());
        worker.Start();
        worker.Join();
    }

    [Fact]
    public void WorkPostedFromAWorkerRunsOnTheMainThreadInTheNextUpdateTiming()
    {
        using var t = new TestHost();
        var log = new List<string>();
        new SceneObject("probe").AddComponent<FrameProbe>().Log = log;
        t.Step();
        var context = FrameScheduler.Context!;
        var ranOn = -1;

        OnWorker(() => context.Post(_ =>
        {
            log.Add($"posted@{Time.FrameCount}");
            ranOn = Environment.CurrentManagedThreadId;
        }, null));

        // No frame has been stepped since the post, so the item must still be waiting. Running
        // inline on the worker would leave 0 here.
        Assert.Equal(1, context.PendingCount);
        t.StepUntil(() => ranOn != -1, maxFrames: 10, what: "the posted work");
        // The step before the post accounts for frame 1. The posted entry sits between update@2
        // and late@2, which pins the queue's turn after component updates and before late updates.
        Assert.Equal(new[] { "update@1", "late@1", "update@2", "posted@2", "late@2" }, log);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void AnAwaitedTaskEndedOnAWorkerResumesOnTheMainThreadNextFrame()
    {
        using var t = new TestHost();
        t.Step();
        var source = new TaskCompletionSource<int>();
        var resumedOn = -1;
        var resumedIn = 0;

        async Task<int> Run()
        {
            // The await starts on the main thread and captures its context there. SetResult on the
            // worker therefore posts the rest of Run instead of running it inline, which is why
            // the task is still incomplete once OnWorker returns.
            var value = await source.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            resumedIn = Time.FrameCount;
            return value;
        }

        var task = Run();
        OnWorker(() => source.SetResult(7));

        Assert.False(task.IsCompleted);
        t.StepUntil(() => task.IsCompleted, maxFrames: 10);
        Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);
        Assert.Equal(2, resumedIn);
    }

    [Fact]
    public void SwitchToMainThreadFromAWorkerResumesInTheNextUpdateTiming()
    {
        using var t = new TestHost();
        t.Step();
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var resumedIn = 0;
        Task? task = null;

        async Task Run()
        {
            threads.Add(Environment.CurrentManagedThreadId);
            await FrameTask.SwitchToMainThread();
            threads.Add(Environment.CurrentManagedThreadId);
            resumedIn = Time.FrameCount;
        }

        // Run executes on the worker as far as its await, so threads[0] is the worker's id. The
        // join also guarantees that task is assigned before it is read below.
        OnWorker(() => task = Run());

        Assert.False(task!.IsCompleted);
        t.StepUntil(() => task.IsCompleted, maxFrames: 10);
        Assert.NotEqual(mainThread, threads[0]);
        Assert.Equal(mainThread, threads[1]);
        Assert.Equal(2, resumedIn);
    }

    [Fact]
    public void SwitchToMainThreadOnTheMainThreadGoesOnInline()
    {
        using var t = new TestHost();
        var steps = new List<string>();

        async Task Run()
        {
            await FrameTask.SwitchToMainThread();
            steps.Add("after");
        }

        var task = Run();
        // The order of the two entries is the proof: had the await yielded, "returned" would come
        // first and the task would still be pending, as no frame is stepped.
        steps.Add("returned");

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(new[] { "after", "returned" }, steps);
    }

    [Fact]
    public void SwitchToMainThreadWithACancelledTokenThrowsAtOnce()
    {
        using var t = new TestHost();
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();

        async Task Run() => await FrameTask.SwitchToMainThread(cancel.Token);

        // An async method turns the cancellation exception into a cancelled task, so nothing is
        // thrown at the call. No frame is stepped, so the token has to be noticed before any wait.
        Assert.True(Run().IsCanceled);
    }

    [Fact]
    public void SendRunsInlineOnTheMainThreadAndThrowsOnAnyOther()
    {
        using var t = new TestHost();
        var context = FrameScheduler.Context!;
        var ran = 0;
        Exception? thrown = null;

        context.Send(_ => ran++, null);
        OnWorker(() =>
        {
            try
            {
                context.Send(_ => ran++, null);
            }
            catch (Exception e)
            {
                thrown = e;
            }
        });
        // These frames would run the worker's delegate if Send had queued it before throwing. A
        // count that stays at 1 shows that the refused work was dropped.
        t.StepFrames(2);

        Assert.Equal(1, ran);
        Assert.Contains("Post", Assert.IsType<NotSupportedException>(thrown).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AYieldLoopRunsOnceAFrameAndDoesNotHoldUpTheFrame()
    {
        using var t = new TestHost();
        var turns = new List<int>();

        // Bounded, so a scheduler that runs new posts in the same frame fails here instead of hanging.
        async Task Spin()
        {
            while (turns.Count < 100)
            {
                turns.Add(Time.FrameCount);
                await Task.Yield();
            }
        }

        var task = Spin();
        t.StepFrames(3);

        Assert.False(task.IsCompleted);
        // The 0 comes from the call to Spin itself, which runs up to its first yield before any
        // step. Each of the three steps then adds one turn.
        Assert.Equal(new[] { 0, 1, 2, 3 }, turns);
    }

    [Fact]
    public void PostedWorkThatThrowsIsLoggedAndTheRestStillRuns()
    {
        using var t = new TestHost();
        var context = FrameScheduler.Context!;
        var ran = false;

        // The failing item is queued first, so the second one runs only if the exception is caught
        // per item and not around the whole queue.
        context.Post(_ => throw new InvalidOperationException("posted failure"), null);
        context.Post(_ => ran = true, null);
        t.Step();

        Assert.True(ran);
        var error = Assert.Single(t.Console.Errors);
        Assert.Contains("posted failure", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFailureInAnAsyncVoidMethodIsLoggedNotLost()
    {
        using var t = new TestHost();

        // An async void method has no task to hold its exception; the runtime hands it to the
        // synchronization context captured at the call. Three frames leave room for the resume and
        // for the rethrow that follows it.
        async void Handler()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException("handler failure");
        }

        Handler();
        t.StepFrames(3);

        var error = Assert.Single(t.Console.Errors);
        Assert.Contains("handler failure", error.Message, StringComparison.Ordinal);
    }
}

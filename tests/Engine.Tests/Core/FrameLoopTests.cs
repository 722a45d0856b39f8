/*
 * Drives the frame loop by hand through TestHost and checks the order and isolation of what
 * happens in a frame. Probe components and PhaseProbe systems write into one shared journal, which
 * a test compares as a whole, so an extra or misplaced call fails too. Tests clear the journal
 * after setup to drop the entries that creating objects leaves. Each Step runs one frame, and
 * posted events, a quit request and log entries from other threads take effect there.
 */
using Engine.Core;
using Engine.Tasks;
using Engine.Testing;

namespace Engine.Tests.Core;

public sealed class FrameLoopTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _t.Dispose();

    private sealed class PhaseProbe(string name, List<string> journal) : IFrameSystem
    {
        public void Tick() => journal.Add(name);
    }

    [Fact]
    public void A_frame_runs_its_phases_in_the_fixed_order()
    {
        // Added in a different order from the expected one, so the result cannot come from the
        // order of registration.
        _t.Host.AddSystem(FramePhase.Render, new PhaseProbe("render", _journal));
        _t.Host.AddSystem(FramePhase.Input, new PhaseProbe("input", _journal));
        _t.Host.AddSystem(FramePhase.Layout, new PhaseProbe("layout", _journal));
        _t.Host.AddSystem(FramePhase.Tweens, new PhaseProbe("tweens", _journal));
        var obj = new SceneObject("p");
        // Inactive while the component is added, so the journal and callbacks are in place before
        // it wakes.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        probe.Journal = _journal;
        probe.OnUpdateDo = p =>
        {
            if (Time.FrameCount == 1)
            {
                ResumeAfterUpdate(p);
            }
        };
        // Destroy is called in Start, yet Update and LateUpdate still run and OnDisable and
        // OnDestroy come after render: destruction waits for the end of the frame.
        probe.OnStartDo = p => EngineObject.Destroy(p.SceneObject);
        obj.SetActive(true);
        _journal.Clear();

        _t.Step();

        Assert.Equal(
            new[] { "input", "p.Start", "p.Update", "continuation", "tweens", "p.LateUpdate", "layout", "render", "p.OnDisable", "p.OnDestroy" },
            _journal);
    }

    private async void ResumeAfterUpdate(Probe p)
    {
        // Yield posts the rest to the current synchronization context, which the loop drains
        // between Update and the tweens. Without such a context it would resume on a pool thread,
        // outside the frame's order.
        await Task.Yield();
        _journal.Add("continuation");
    }

    [Fact]
    public void Application_events_reach_every_awake_behaviour_at_the_start_of_the_next_frame()
    {
        var active = new SceneObject("on").AddComponent<Probe>();
        active.Journal = _journal;
        var inactiveObject = new SceneObject("off");
        // Added while its object is active, so it wakes at once; switching the object off
        // afterwards does not stop application events from reaching it.
        var woken = inactiveObject.AddComponent<Probe>();
        woken.Journal = _journal;
        inactiveObject.SetActive(false);
        var neverAwake = new SceneObject("never");
        // Switched off before the component is added, so that one never wakes and must not appear
        // in the journal.
        neverAwake.SetActive(false);
        neverAwake.AddComponent<Probe>().Journal = _journal;
        _journal.Clear();

        _t.Host.PostFocus(false);
        _t.Host.PostPause(true);
        _t.Host.PostDeepLink("game://open?x=1");
        // Posting only queues the events; nothing is delivered before the next frame.
        Assert.Empty(_journal);
        _t.Step();

        // Delivery goes event by event in posting order, and for each event through the behaviours
        // in creation order. The filter drops the ordinary Start and Update entries of the same
        // frame.
        Assert.Equal(new[] { "on.Focus:False", "off.Focus:False", "on.Pause:True", "off.Pause:True",
            "on.DeepLink:game://open?x=1", "off.DeepLink:game://open?x=1" },
            _journal.Where(e => !e.Contains("Update") && !e.Contains("Start")).ToArray());
        Assert.Equal("game://open?x=1", Application.AbsoluteUrl);
    }

    [Fact]
    public void Quit_tells_every_behaviour_then_destroys_everything_and_stops_the_loop()
    {
        var probe = new SceneObject("p").AddComponent<Probe>();
        probe.Journal = _journal;
        var quitting = 0;
        Application.Quitting += () => quitting++;
        // A first frame gets Start out of the way, so the journal below holds just the quitting
        // frame.
        _t.Step();
        _journal.Clear();

        Application.Quit(3);
        _t.Step();

        // The frame in which the quit is handled still runs Update and LateUpdate before the
        // behaviours are told and destroyed.
        Assert.Equal(new[] { "p.Update", "p.LateUpdate", "p.Quit", "p.OnDisable", "p.OnDestroy" }, _journal);
        Assert.Equal(1, quitting);
        Assert.False(_t.Host.IsRunning);
        Assert.True(Application.IsQuitting);
        Assert.Equal(3, Application.ExitCode);
        Assert.Throws<InvalidOperationException>(() => _t.Host.RunFrame());
    }

    [Fact]
    public void Console_entries_from_other_threads_reach_the_main_thread_event_with_the_next_frame()
    {
        var seen = new List<(string, bool)>();
        EngineConsole.LogMessageReceived += (message, _, _) => seen.Add((message, EngineThread.IsMainThread));
        var threaded = new List<string>();
        // This event is raised on the thread that logs, so the handler needs the lock.
        EngineConsole.LogMessageReceivedThreaded += (message, _, _) => { lock (threaded) { threaded.Add(message); } };

        var worker = new Thread(() => EngineConsole.LogWarning("from worker"));
        worker.Start();
        // Joining before the main thread logs fixes the order in the threaded list.
        worker.Join();
        EngineConsole.Log("from main");

        // The worker's entry is still queued, while the main thread's own was delivered at once;
        // the two lists therefore end in opposite orders.
        Assert.Equal(new[] { ("from main", true) }, seen);
        Assert.Equal(new[] { "from worker", "from main" }, threaded);
        _t.Step();
        Assert.Equal(new[] { ("from main", true), ("from worker", true) }, seen);
    }

    [Fact]
    public void Mutating_calls_from_another_thread_throw_and_say_what_to_do()
    {
        var obj = new SceneObject("a");
        Exception? caught = null;
        var worker = new Thread(() =>
        {
            // Caught inside the worker, because an unhandled exception on a thread would end the
            // test process.
            try
            {
                obj.SetActive(false);
            }
            catch (Exception e)
            {
                caught = e;
            }
        });
        worker.Start();
        worker.Join();
        var error = Assert.IsType<InvalidOperationException>(caught);
        Assert.Contains("main thread", error.Message);
        // The thread check comes before the change, so the refused call leaves the object active.
        Assert.True(obj.ActiveSelf);
    }

    [Fact]
    public void A_failing_frame_system_is_logged_and_the_frame_goes_on()
    {
        // Added before the probe in the same phase, so "after" in the journal shows that the
        // exception did not end the phase.
        _t.Host.AddSystem(FramePhase.Tweens, new Failing());
        _t.Host.AddSystem(FramePhase.Tweens, new PhaseProbe("after", _journal));
        _t.Step();
        Assert.Equal(new[] { "after" }, _journal);
        Assert.Contains(_t.Console.Entries, e => e.Type == LogType.Exception && e.Message.Contains("system down"));
    }

    private sealed class Failing : IFrameSystem
    {
        public void Tick() => throw new InvalidOperationException("system down");
    }
}

/*
 * Checks how window states turn into the focus, pause and quit events of the engine. The test
 * feeds states to Observe by hand, steps the host, and compares the journal that a probe component
 * fills from its callbacks.
 */
using Engine.Core;
using Engine.Raylib;
using Engine.Testing;

namespace Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowEventsTests
{
    [Fact]
    public void Focus_minimise_and_close_become_engine_events_in_the_next_frame()
    {
        using var t = new TestHost();
        var probe = new SceneObject("Probe").AddComponent<AppEventProbe>();
        var events = new WindowEvents(t.Host);

        events.Observe(focused: false, minimised: false, closeRequested: false);
        t.Step();
        Assert.Empty(probe.Journal);

        // Two changes before one step: both must arrive, in order, not just the final state.
        events.Observe(focused: true, minimised: false, closeRequested: false);
        events.Observe(focused: false, minimised: false, closeRequested: false);
        t.Step();
        Assert.Equal(["focus True", "focus False"], probe.Journal);

        probe.Journal.Clear();
        // Focus was already false, so minimising adds only the pause entry.
        events.Observe(focused: false, minimised: true, closeRequested: false);
        t.Step();
        events.Observe(focused: true, minimised: false, closeRequested: false);
        t.Step();
        Assert.Equal(["pause True", "focus True", "pause False"], probe.Journal);

        // The request shows at once, but the host stops running only through the next step.
        events.Observe(focused: true, minimised: false, closeRequested: true);
        Assert.True(Application.QuitRequested);
        t.Step();
        Assert.False(t.Host.IsRunning);
    }

    private sealed class AppEventProbe : Behaviour
    {
        public List<string> Journal { get; } = new();

        protected override void OnApplicationFocus(bool hasFocus) => Journal.Add("focus " + hasFocus);

        protected override void OnApplicationPause(bool paused) => Journal.Add("pause " + paused);
    }
}

/*
 * Checks that a key press from a manual source is visible for exactly one frame. A behaviour on a
 * scene object records the frame number and key state in its Update, while the test host steps the
 * frames.
 */
using Engine.Core;
using Engine.Testing;

namespace Engine.Tests.Core;

public sealed class InputTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_key_pressed_is_down_for_the_next_frame_only()
    {
        var keys = new ManualKeys();
        Input.Source = keys;
        var seen = new List<(int, bool)>();
        var probe = new SceneObject("probe").AddComponent<KeyProbe>();
        probe.Seen = seen;

        keys.Press(KeyCode.X);
        Assert.False(Input.GetKeyDown(KeyCode.X));
        _t.StepFrames(2);

        Assert.Equal([(1, true), (2, false)], seen);
        Assert.False(Input.GetKeyDown(KeyCode.A));
        // After the reset the same source is no longer consulted, so its new press goes unseen.
        Input.Reset();
        keys.Press(KeyCode.X);
        _t.Step();
        Assert.False(Input.GetKeyDown(KeyCode.X));
    }

    private sealed class KeyProbe : Behaviour
    {
        public List<(int, bool)>? Seen { get; set; }

        protected override void Update() => Seen?.Add((Time.FrameCount, Input.GetKeyDown(KeyCode.X)));
    }
}

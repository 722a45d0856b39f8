/*
 * Plays two states on one scene object and checks what the Animator writes to its transform, frame
 * by frame, and what it records. Curves run from 0 to 1 over a state's length: shrink scales from
 * 1 to 0 in 0.25 s, and spin turns 90 degrees every 0.5 s and loops. Time moves only when a test
 * steps the host.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Testing;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// A 64th of a second is exact in binary, so steps add up without rounding: 16 frames are
    /// exactly shrink's 0.25 s and 32 are one turn of spin.
    /// </summary>
    private const double Frame = 1d / 64d;
    private readonly TestHost _t = new();
    private readonly Animator _animator;

    public AnimatorTests()
    {
        _animator = new SceneObject("tile").AddComponent<Animator>()
            .AddState(new AnimatorState("shrink", 0.25f) { Scale = AnimationCurve.Linear(0, 1, 1, 0) })
            .AddState(new AnimatorState("spin", 0.5f) { RotationZ = AnimationCurve.Linear(0, 0, 1, 90), Loop = true });
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_state_plays_its_clip_on_scaled_time_and_stops_writing_after_its_end_values()
    {
        _t.Step(Frame);
        _animator.Play("shrink");
        Assert.Equal(Vector3.One, _animator.Transform.LocalScale);

        _t.StepFrames(8, Frame);
        Assert.Equal(0.5f, _animator.Transform.LocalScale.X, 5);
        _t.StepFrames(8, Frame);
        Assert.Equal(Vector3.Zero, _animator.Transform.LocalScale);
        Assert.False(_animator.IsPlaying);

        // Overwriting the scale after the end shows that a finished state no longer writes to the
        // transform.
        _animator.Transform.LocalScale = Vector3.One;
        _t.StepFrames(4, Frame);
        Assert.Equal(Vector3.One, _animator.Transform.LocalScale);
    }

    [Fact]
    public void A_looping_state_plays_until_stopped()
    {
        _animator.Play("spin");
        // 48 frames are 0.75 s, one and a half loops, so the angle is half of 90.
        _t.StepFrames(48, Frame);

        Assert.True(_animator.IsPlaying);
        Assert.Equal(45f, _animator.Transform.LocalEulerAngles.Z, 2);
        _animator.Stop();
        _t.StepFrames(8, Frame);
        Assert.Equal(45f, _animator.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Every_play_is_recorded_and_an_unknown_state_warns_and_leaves_the_current_one()
    {
        _t.StepFrames(2, Frame);
        _animator.Play("spin");
        _animator.Play("missing");
        _animator.Play("spin");

        Assert.Equal(2, _animator.PlayCount("spin"));
        Assert.Equal(1, _animator.PlayCount("missing"));
        Assert.Equal([("spin", 2, true), ("missing", 2, false), ("spin", 2, true)],
            _animator.History.Select(p => (p.StateName, p.Frame, p.Found)));
        Assert.Equal("spin", _animator.CurrentState);
        Assert.Single(_t.Console.Entries, e => e.Type == LogType.Warning && e.Message == "Animator: no state \"missing\" on tile");
        // With the three plays above this makes 43, so the check of the cap needs HistoryLength to
        // be no more than that.
        for (var i = 0; i < 40; i++)
        {
            _animator.Play("shrink");
        }
        Assert.Equal(Animator.HistoryLength, _animator.History.Count);
    }
}

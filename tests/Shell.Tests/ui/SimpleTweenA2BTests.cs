/*
 * Checks that a SimpleTweenA2B component moves its object back and forth between two points and
 * starts over when it is enabled. The constructor fills in the fields while the object is inactive
 * and then activates it, so a test begins with the tween at its start. The tests step frames
 * through the TestHost and read the local position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;

namespace Shell.Tests.ui;

public sealed class SimpleTweenA2BTests : IDisposable
{
    private static readonly Vector3 From = new(-100, 20, 0);
    private static readonly Vector3 To = new(100, 20, 0);

    private readonly TestHost _t = new();
    private readonly SimpleTweenA2B _mover;

    public SimpleTweenA2BTests()
    {
        var obj = new SceneObject("arrow");
        obj.SetActive(false);
        _mover = obj.AddComponent<SimpleTweenA2B>();
        _mover.from = new Vector2(From.X, From.Y);
        _mover.to = new Vector2(To.X, To.Y);
        _mover.duration = 0.5f;
        // This place differs from both ends on every axis, so finding the object at From shows
        // that enabling wrote x, y and z, with z going from 7 to 0.
        obj.Transform.LocalPosition = new Vector3(7, 7, 7);
        obj.SetActive(true);
    }

    public void Dispose() => _t.Dispose();

    private Vector3 Position => _mover.Transform.LocalPosition;

    [Fact]
    public void Enabled_it_starts_at_from_and_goes_back_and_forth_without_end()
    {
        Assert.Equal(From, Position);

        // A leg of 0.5 s is 30 frames at 60 frames a second, so a limit of 40 leaves a little
        // slack.
        _t.StepUntil(() => Vector3.Distance(Position, To) < 1e-3f, maxFrames: 40, what: "reaching to");
        _t.StepUntil(() => Vector3.Distance(Position, From) < 1e-3f, maxFrames: 40, what: "coming back to from");
        _t.StepUntil(() => Vector3.Distance(Position, To) < 1e-3f, maxFrames: 40, what: "reaching to again");
        Assert.Equal(0f, Position.Z);
    }

    [Fact]
    public void Disabled_it_stays_where_it_was_and_enabled_again_it_restarts_from_from()
    {
        _t.StepFrames(10);
        var stoppedAt = Position;
        Assert.NotEqual(From, stoppedAt);

        _mover.Enabled = false;
        _t.StepFrames(10);
        Assert.Equal(stoppedAt, Position);
        Assert.Null(_mover.tween);

        _mover.Enabled = true;
        Assert.Equal(From, Position);
        // Enabling puts the object exactly at From, so one frame must pass before the strict
        // comparison with From can hold.
        _t.Step();
        Assert.True(Position.X > From.X && Position.X < To.X, $"moving from from toward to, at {Position}");
    }
}

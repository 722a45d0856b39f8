/*
 * Checks the tween methods on Transform against a child whose parent is both moved and scaled, so
 * that world and local coordinates differ. With the parent at x = 100 and scale 2, a world
 * position is 2 times the local one, plus 100 on x. The host advances 1/60 second per frame, so 30
 * frames are half of a one-second tween. Further tests cover scale tweens, killing by target and
 * what happens when the transform is destroyed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TransformTweensTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Transform _parent;
    private readonly Transform _child;

    public TransformTweensTests()
    {
        _parent = new SceneObject("parent").Transform;
        _parent.LocalPosition = new Vector3(100f, 0f, 0f);
        _parent.LocalScale = new Vector3(2f, 2f, 2f);
        _child = new SceneObject("child").Transform;
        // Passing false keeps the child's local values, so it starts at local (0, 0, 0) and world
        // (100, 0, 0). Keeping the world position would give it local x = -50 and upset the
        // numbers in the table.
        _child.SetParent(_parent, worldPositionStays: false);
    }

    public void Dispose()
    {
        _t.Dispose();
        // The runner is reached through static state and would otherwise outlive this test's host.
        TweenRunner.Reset();
    }

    /// <summary>
    /// For MoveTo the world position runs from (100, 0, 0) to (120, 40, 60). Halfway it is (110,
    /// 20, 30), which in local terms is (5, 10, 15). The local moves aim at numbers of the same
    /// size but measure them in the parent's space, so their world distance is twice as long.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Moves => new()
    {
        // name, local position at half time, world position at half time; from local (0, 0, 0)
        { "MoveTo", new Vector3(5f, 10f, 15f), new Vector3(110f, 20f, 30f) },
        { "MoveXTo", new Vector3(5f, 0f, 0f), new Vector3(110f, 0f, 0f) },
        { "MoveYTo", new Vector3(0f, 5f, 0f), new Vector3(100f, 10f, 0f) },
        { "MoveZTo", new Vector3(0f, 0f, 5f), new Vector3(100f, 0f, 10f) },
        { "LocalMoveTo", new Vector3(10f, 20f, 30f), new Vector3(120f, 40f, 60f) },
        { "LocalMoveXTo", new Vector3(10f, 0f, 0f), new Vector3(120f, 0f, 0f) },
        { "LocalMoveYTo", new Vector3(0f, 10f, 0f), new Vector3(100f, 20f, 0f) },
        { "LocalMoveZTo", new Vector3(0f, 0f, 10f), new Vector3(100f, 0f, 20f) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Moves_tween_world_or_local_position_on_all_axes_or_one(string move, Vector3 halfLocal, Vector3 halfWorld)
    {
        // Linear makes half the time equal half the distance; the default ease, OutQuad, would
        // already be at three quarters.
        var tween = Start(move).SetEase(Ease.Linear);

        _t.StepFrames(30);

        AssertNear(halfLocal, _child.LocalPosition);
        AssertNear(halfWorld, _child.Position);
        // No test code sets a target, so this shows that the transform itself is the default,
        // which killing by transform depends on.
        Assert.Same(_child, tween.Target);
        _t.StepFrames(30);
        AssertNear(halfLocal * 2f, _child.LocalPosition);
    }

    [Fact]
    public void A_one_axis_move_leaves_the_other_axes_to_other_code()
    {
        _child.LocalMoveXTo(10f, 1f).SetEase(Ease.Linear);
        _t.StepFrames(30);

        // Y is written by hand halfway through. It survives only if the tween touches X alone and
        // does not write back a whole vector remembered from the start.
        _child.LocalPosition = _child.LocalPosition with { Y = 7f };
        _t.StepFrames(30);

        AssertNear(new Vector3(10f, 7f, 0f), _child.LocalPosition);
    }

    [Fact]
    public void Scale_tweens_run_uniformly_or_per_axis_from_the_scale_at_the_start()
    {
        _child.LocalScale = new Vector3(1f, 1f, 1f);
        var uniform = _child.ScaleTo(3f, 1f).SetEase(Ease.Linear);
        _t.StepFrames(30);
        AssertNear(new Vector3(2f, 2f, 2f), _child.LocalScale);

        // The kill leaves the scale at 2, which is where the next tween must start: halfway, Y
        // goes from 2 to 4 through 3, and Z from 2 to 1 through 1.5. Without the kill, two tweens
        // would write the same scale.
        uniform.Kill();
        _child.ScaleTo(new Vector3(2f, 4f, 1f), 0.5f).SetEase(Ease.Linear);
        _t.StepFrames(15);
        AssertNear(new Vector3(2f, 3f, 1.5f), _child.LocalScale);
    }

    [Fact]
    public void Killing_by_the_transform_stops_its_tweens()
    {
        _child.LocalMoveTo(new Vector3(10f, 0f, 0f), 1f);
        _child.ScaleTo(2f, 1f);
        _parent.MoveTo(Vector3.Zero, 1f);

        // The result counts the child's two tweens. The parent's tween has a different target and
        // stays, although it also moves the child.
        Assert.Equal(2, Tweens.Kill(_child));

        Assert.Equal(1, Tweens.ActiveCount);
        Assert.True(Tweens.IsTweening(_parent));
    }

    [Fact]
    public void A_destroyed_transform_ends_its_tween_silently()
    {
        var tween = _child.LocalMoveYTo(50f, 1f);
        _t.StepFrames(5);

        // The parent is destroyed, not the child, so the tween has to notice that its transform
        // went down with the hierarchy. It ends without counting as complete and without logging
        // an error.
        EngineObject.DestroyImmediate(_parent.SceneObject);
        _t.StepFrames(5);

        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Empty(_t.Console.Errors);
    }

    /// <summary>
    /// World targets for X start from 100, so 120 there is the same 20 units of travel that Y and Z
    /// get from 0. A name missing from this switch throws, so a mistyped table row fails.
    /// </summary>
    private Tween Start(string move) => move switch
    {
        "MoveTo" => _child.MoveTo(new Vector3(120f, 40f, 60f), 1f),
        "MoveXTo" => _child.MoveXTo(120f, 1f),
        "MoveYTo" => _child.MoveYTo(20f, 1f),
        "MoveZTo" => _child.MoveZTo(20f, 1f),
        "LocalMoveTo" => _child.LocalMoveTo(new Vector3(20f, 40f, 60f), 1f),
        "LocalMoveXTo" => _child.LocalMoveXTo(20f, 1f),
        "LocalMoveYTo" => _child.LocalMoveYTo(20f, 1f),
        "LocalMoveZTo" => _child.LocalMoveZTo(20f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(move)),
    };

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

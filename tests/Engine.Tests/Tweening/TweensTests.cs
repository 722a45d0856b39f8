/*
 * Checks the static Tweens calls: tweening other value types through a getter and setter, killing
 * by target, and ending tweens when a scene object is destroyed. Value tests capture local
 * variables in the two delegates, so the tween reads and writes the locals directly. Lifetime
 * tests use ValueCell to count writes and look at completions, tasks and the console to tell a
 * silent stop from a completion or a failure. Dispose resets the shared TweenRunner after the
 * host, as active counts and KillAll cover tweens from anywhere.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweensTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose()
    {
        _t.Dispose();
        TweenRunner.Reset();
    }

    [Fact]
    public void Vector_and_colour_tweens_interpolate_every_component()
    {
        var v2 = new Vector2(0f, 10f);
        var v3 = new Vector3(1f, 2f, 3f);
        var colour = Color.Black;
        Tweens.To(() => v2, v => v2 = v, new Vector2(10f, 0f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v3, v => v3 = v, new Vector3(3f, 6f, -3f), 1f).SetEase(Ease.Linear);
        // Black starts with alpha 1, so fading to alpha 0 reads 0.5 halfway, which shows that
        // alpha is tweened with the other channels.
        Tweens.To(() => colour, c => colour = c, new Color(1f, 0.5f, 0f, 0f), 1f).SetEase(Ease.Linear);

        _t.StepFrames(30);

        Assert.Equal(new Vector2(5f, 5f), v2, (a, b) => Vector2.Distance(a, b) < 1e-4f);
        Assert.Equal(new Vector3(2f, 4f, 0f), v3, (a, b) => Vector3.Distance(a, b) < 1e-4f);
        Assert.Equal(0.5f, colour.R, 4);
        Assert.Equal(0.25f, colour.G, 4);
        Assert.Equal(0f, colour.B, 4);
        Assert.Equal(0.5f, colour.A, 4);
    }

    /// <summary>
    /// A quarter of the way to 10 is 2.5 and must give 3, where rounding to even would give 2. The
    /// mirrored case must give -3, which rules out adding a half and rounding down.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 1, 3)]
    [InlineData(0, -10, 1, -3)]
    [InlineData(0, 10, 2, 5)]
    [InlineData(100, 0, 3, 25)]
    public void Whole_number_tweens_round_half_away_from_zero(int from, int to, int quarterSeconds, int expected)
    {
        var value = from;
        Tweens.To(() => value, v => value = v, to, 1f).SetEase(Ease.Linear);

        _t.StepFrames(quarterSeconds, 0.25d);

        Assert.Equal(expected, value);
        // Four more quarters pass the end in each case, so the value must both reach the end and
        // stay there.
        _t.StepFrames(4, 0.25d);
        Assert.Equal(to, value);
    }

    [Fact]
    public void A_getter_setter_tween_overshoots_with_a_back_ease_and_lands_on_the_end()
    {
        var value = 0f;
        var highest = float.MinValue;
        // The peak has to be recorded during play, because the value is back at exactly 1 by the
        // last frame.
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.OutBack).OnUpdate(() => highest = MathF.Max(highest, value));

        _t.StepFrames(60);

        Assert.True(highest > 1.05f);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Kill_by_target_ends_only_that_targets_tweens_and_may_complete_them()
    {
        var a = new object();
        var b = new object();
        var first = new ValueCell();
        var second = new ValueCell();
        var other = new ValueCell();
        var completions = 0;
        first.TweenTo(10f, 1f).SetTarget(a).OnComplete(() => completions++);
        second.TweenTo(20f, 1f).SetTarget(a).OnComplete(() => completions++);
        var untouched = other.TweenTo(30f, 1f).SetTarget(b);
        _t.StepFrames(10);

        Assert.True(Tweens.IsTweening(a));
        // Kill returns how many tweens it ended, here the two that share the target. A repeat
        // finds none and returns 0.
        Assert.Equal(2, Tweens.Kill(a, complete: true));

        Assert.Equal(10f, first.Value);
        Assert.Equal(20f, second.Value);
        Assert.Equal(2, completions);
        Assert.False(Tweens.IsTweening(a));
        Assert.True(untouched.IsActive);
        Assert.Equal(0, Tweens.Kill(a));
        Assert.Equal(0, Tweens.Kill(null));
        // Only the tween on the other target is left, so the count of 1 also proves that the null
        // call did not touch it.
        Assert.Equal(1, Tweens.KillAll());
        Assert.False(untouched.IsActive);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_silently()
    {
        var obj = new SceneObject("label");
        var cell = new ValueCell();
        var completions = 0;
        var tween = cell.TweenTo(10f, 1f).SetTarget(obj).OnComplete(() => completions++);
        var task = tween.AsTask();
        _t.StepFrames(10);

        EngineObject.DestroyImmediate(obj);
        _t.StepFrames(60);
        // Both kills ask for completion, but the tween has already ended with its target, so no
        // end value is written and no callback runs. The task still finishes, which releases an
        // awaiter.
        tween.Kill(complete: true);
        Tweens.Kill(obj, complete: true);

        Assert.Equal(10, cell.Writes);
        Assert.False(tween.IsActive);
        Assert.Equal(0, completions);
        Assert.True(task.IsCompleted);
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void A_tween_linked_to_a_destroyed_object_stops_silently_whatever_its_target()
    {
        var obj = new SceneObject("image");
        var cell = new ValueCell();
        // The target is a plain string with no lifetime, so only the link ties the tween to the
        // object.
        var tween = cell.TweenTo(10f, 1f).SetTarget("fill").SetLink(obj);
        _t.StepFrames(10);

        EngineObject.Destroy(obj);
        _t.Step();
        _t.Step();

        // Destroy takes effect later than DestroyImmediate: the tween still writes once in the
        // next frame, giving 10 + 1, and stops before the second.
        Assert.Equal(11, cell.Writes);
        Assert.False(tween.IsActive);
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void A_paused_tween_whose_target_is_destroyed_ends_too()
    {
        var obj = new SceneObject("slider");
        var tween = new ValueCell().TweenTo(1f, 1f).SetTarget(obj).Pause();

        EngineObject.DestroyImmediate(obj);
        // A paused tween writes nothing, yet the runner must still notice the lost target, or the
        // tween would stay in ActiveCount.
        _t.Step();

        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}

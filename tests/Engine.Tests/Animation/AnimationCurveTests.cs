/*
 * Pins AnimationCurve to hand-computed values: straight and eased segments, clamping outside the
 * keys, and how adding and removing keys changes the result.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 4f)]
    [InlineData(1f, 6f)]
    [InlineData(7f, 6f)]
    public void A_linear_curve_is_a_straight_line_clamped_to_its_ends(float time, float value) =>
        Assert.Equal(value, AnimationCurve.Linear(0, 2, 1, 6).Evaluate(time), 5);

    [Fact]
    public void Segments_follow_the_keys_tangents()
    {
        var flat = AnimationCurve.EaseInOut(0, 0, 2, 1);
        var steep = new AnimationCurve(new Keyframe(0, 0, 0, 3), new Keyframe(1, 1, 3, 0));

        // EaseInOut has flat tangents, so it follows 3u² − 2u³ over its span of 2: time 0.5 is u =
        // 0.25, giving 0.1875 − 0.03125 = 0.15625.
        Assert.Equal(0.5f, flat.Evaluate(1), 5);
        Assert.Equal(0.15625f, flat.Evaluate(0.5f), 5);
        // Hermite over a unit span at 0.1: h10·3 + h01·1 + h11·3 = 0.081·3 + 0.028 − 0.009·3.
        Assert.Equal(0.5f, steep.Evaluate(0.5f), 5);
        Assert.Equal(0.244f, steep.Evaluate(0.1f), 4);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_a_used_time_replaces_it()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0f, curve.Evaluate(0.3f));

        curve.AddKey(1, 5);
        curve.AddKey(0, 1);
        // AddKey returns the key's index after sorting. Time 1 is in use, so its value 5 becomes 3
        // and the length stays 2.
        Assert.Equal(1, curve.AddKey(1, 3));

        Assert.Equal([0f, 1f], curve.Keys.Select(k => k.Time));
        Assert.Equal(3f, curve.Evaluate(2));
        Assert.Equal(2, curve.Length);
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1));
        curve.RemoveKey(0);
        // With one key left, its value holds at all times, even before it.
        Assert.Equal(3f, curve.Evaluate(-1));
    }
}

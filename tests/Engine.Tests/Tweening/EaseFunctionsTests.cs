/*
 * Pins down EaseFunctions as a pure mapping from an ease and a time to a progress value, without a
 * host or a tween. One group of tests fixes the numbers that scripts pass and the fallback for
 * unknown ones. The others examine the curves: exact ends, known points, symmetry of the in-out
 * forms, overshoot, and the repeated swings of Flash. Values computed in floating point are
 * compared with a tolerance, whereas the ends at 0 and 1 must be exact.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class EaseFunctionsTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is put through the end-point test without a
    /// change here. Unset is included and must behave like a real curve.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }
        return data;
    }

    [Fact]
    public void The_eases_are_numbered_0_to_35_as_scripts_pass_them()
    {
        // GetValues returns members ordered by value, so inserting, renaming or renumbering an
        // ease changes this sequence. Scripts hold the bare numbers, which is why such a change
        // would break them.
        var names = Enum.GetValues<Ease>().Select(e => $"{(int)e} {e}");

        Assert.Equal(new[]
        {
            "0 Unset", "1 Linear", "2 InSine", "3 OutSine", "4 InOutSine", "5 InQuad", "6 OutQuad", "7 InOutQuad",
            "8 InCubic", "9 OutCubic", "10 InOutCubic", "11 InQuart", "12 OutQuart", "13 InOutQuart", "14 InQuint",
            "15 OutQuint", "16 InOutQuint", "17 InExpo", "18 OutExpo", "19 InOutExpo", "20 InCirc", "21 OutCirc",
            "22 InOutCirc", "23 InElastic", "24 OutElastic", "25 InOutElastic", "26 InBack", "27 OutBack",
            "28 InOutBack", "29 InBounce", "30 OutBounce", "31 InOutBounce", "32 Flash", "33 InFlash",
            "34 OutFlash", "35 InOutFlash",
        }, names);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_meets_its_ends_continuously(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // Two decimals allow for curves that are steep or slightly offset at an end. The circular
        // OutCirc, for example, is already at about 0.0014 when t is 0.000001. Times outside 0 to
        // 1 are clamped, as the two lines after these show.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 1e-6f), 2);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f - 1e-6f), 2);
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// An in-out curve at t below one half is half its in curve at 2t: InBounce gives 0.234375 at
    /// 0.5, so InOutBounce gives 0.1171875 at 0.25. Circular rows use times with exact roots:
    /// InCirc at 0.6 is 1 - sqrt(1 - 0.36) = 0.2. Unset has the same value as OutQuad, and
    /// OutBounce first touches 1 at 1/2.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.InOutCirc, 0.3f, 0.1f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.Flash, 0.2f, 1f)]
    [InlineData(Ease.Flash, 0.4f, 0f)]
    [InlineData(Ease.Flash, 0.5f, 0.5f)]
    [InlineData(Ease.InFlash, 0.5f, 0.75f)]
    [InlineData(Ease.OutFlash, 0.5f, 0.25f)]
    [InlineData(Ease.InOutFlash, 0.5f, 0.5f)]
    public void Known_points_of_the_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 1e-5f);
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.InOutElastic)]
    public void In_out_curves_are_point_symmetric_about_the_middle(Ease ease)
    {
        // Symmetry means f(t) = 1 - f(1 - t). InOutQuad gives 0.125 at 0.25 and 0.875 at 0.75.
        // Stopping before 0.5 is enough, because each pass covers both halves.
        for (var t = 0.05f; t < 0.5f; t += 0.05f)
        {
            Assert.Equal(1f - EaseFunctions.Evaluate(ease, 1f - t), EaseFunctions.Evaluate(ease, t), 1e-5f);
        }
    }

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InOutBack, true)]
    [InlineData(Ease.OutQuad, false)]
    [InlineData(Ease.OutBounce, false)]
    public void Back_and_elastic_curves_overshoot_the_end(Ease ease, bool overshoots)
    {
        // The comparison with 1 is strict because OutBounce touches 1 between bounces without
        // passing it. OutBack is already at about 1.088 halfway through.
        var highest = Enumerable.Range(1, 99).Max(i => EaseFunctions.Evaluate(ease, i / 100f));

        Assert.Equal(overshoots, highest > 1f);
    }

    [Fact]
    public void A_flash_reaches_the_end_three_times_and_the_start_twice_before_it_rests_at_the_end()
    {
        // Flash runs in five legs of 0.2 each, so with steps of 0.001 its turning points fall on
        // samples 200, 400, 600 and 800.
        var samples = Enumerable.Range(0, 1001).Select(i => EaseFunctions.Evaluate(Ease.Flash, i / 1000f)).ToArray();

        // A strict rise on the left with no rise on the right counts a flat top once. Samples 0
        // and 1000 lack a neighbour and are left out, so the third arrival at 1 is checked
        // separately through the last sample.
        var peaks = Enumerable.Range(1, 999).Count(i => samples[i] > samples[i - 1] && samples[i] >= samples[i + 1]);
        var troughs = Enumerable.Range(1, 999).Count(i => samples[i] < samples[i - 1] && samples[i] <= samples[i + 1]);

        Assert.Equal(2, peaks);
        Assert.Equal(2, troughs);
        Assert.Equal(1f, samples[^1]);
    }

    [Theory]
    [InlineData(0, Ease.Unset)]
    [InlineData(5, Ease.InQuad)]
    [InlineData(35, Ease.InOutFlash)]
    [InlineData(36, Ease.Unset)]
    [InlineData(-1, Ease.Unset)]
    public void Script_numbers_map_to_eases_and_unknown_ones_to_unset(int number, Ease ease)
    {
        // 35 is the highest defined number, so 36 and -1 test the first value beyond each end of
        // the range.
        Assert.Equal(ease, EaseFunctions.FromNumber(number));
    }

    [Fact]
    public void An_undefined_ease_value_plays_as_the_default()
    {
        // The cast produces a value that FromNumber would not return, so Evaluate has to deal with
        // it by itself.
        Assert.Equal(EaseFunctions.Evaluate(EaseFunctions.DefaultEase, 0.3f), EaseFunctions.Evaluate((Ease)99, 0.3f));
        Assert.Equal(Ease.OutQuad, EaseFunctions.Resolve(Ease.Unset));
    }
}

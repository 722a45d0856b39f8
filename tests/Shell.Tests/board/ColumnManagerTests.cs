/*
 * Checks the reel column on a strip of ten items whose positions repeat every 1200 units. The
 * constructor builds the strip inactive, hooks the finish callback, activates it and steps frames
 * until it is measured, then keeps the resting heights in _homes. Tests spin it through StartSpin
 * or SpinTo, or shift it with StepMove, and compare Y() with those heights. Where the number of
 * wraps doesn't matter, differences go through Mod.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tasks;
using Engine.Testing;
using Engine.UI;
using Shell.Tests.ui;

namespace Shell.Tests.board;

/// <summary>The reel column: its measure, the spin's distance and landing, the wrap, and the item operations.</summary>
public sealed class ColumnManagerTests : IDisposable
{
    private const double Frame = 1d / 64d;
    private readonly TestHost _t = new();
    private readonly ColumnManager _reel;
    /// <summary>
    /// Resting anchored Y of items 0 to 9 before any spin, 120 apart and falling. Entry 0 is the
    /// height at which a target lands.
    /// </summary>
    private readonly float[] _homes;
    /// <summary>
    /// Number of onFinish calls; a spin stopped by deactivation or refused must not raise it.
    /// </summary>
    private int _finished;

    public ColumnManagerTests()
    {
        // Continuations that capture the current context now go to the frame scheduler, so they
        // advance with the stepped frames and not on pool threads.
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        Screen.SetSize(1080, 1920);
        // Ten items of height 100 with spacing 20: one item step is 120, the wrap height 1200.
        _reel = BoardScene.Strip(UiScene.Canvas().Transform, 10, active: false);
        // The strip is still inactive here, so the callback is in place before the column comes
        // alive.
        _reel.onFinish = () => _finished++;
        _reel.SceneObject.SetActive(true);
        _t.StepFrames(3);
        // The homes read next mean something only once the layout has placed the items.
        Assert.True(_reel.IsInitialised);
        _homes = Enumerable.Range(0, 10).Select(i => Y(i)).ToArray();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_column_measures_its_wrap_lines_and_item_step_once_the_layout_has_placed_the_items()
    {
        // The top line lies one step above item 0 and the bottom line at item 9: nine gaps of 120
        // plus one more step make the 1200.
        Assert.Equal((100f, 20f), (_reel.itemHeight, _reel.itemSpacing));
        Assert.Equal(1200f, _reel.itemTopY - _reel.itemBottomY);
        Assert.Equal(_homes[0] + 120f, _reel.itemTopY);
        Assert.Equal(_homes[9], _reel.itemBottomY);
        Assert.All(Enumerable.Range(1, 9), i => Assert.Equal(_homes[i - 1] - 120f, _homes[i]));
    }

    /// <summary>
    /// In general the distance is rounds × 1200 − 120 × (target − from). From 3 to 0 with two
    /// rounds this is 2400 + 360 = 2760, from 0 to 9 with one round 1200 − 1080 = 120, and for a
    /// target equal to the start just the whole turns.
    /// </summary>
    [Theory]
    // 2 × 10 × 120 − 120 × 3 = 2040: 17 item steps down.
    [InlineData(0, 3, 2, 2040f)]
    [InlineData(4, 4, 2, 2400f)]
    [InlineData(3, 0, 2, 2760f)]
    [InlineData(0, 9, 1, 120f)]
    public void A_spin_moves_whole_turns_less_the_way_to_the_target_and_lands_the_target_where_item_0_stood(int from, int target, int rounds, float distance)
    {
        // A first spin brings the column to the wanted start index. It has to finish before the
        // heights are recorded and minRound is set, or its own movement would count in the
        // distance.
        if (from != 0)
        {
            SpinTo(from, 1f);
        }
        var before = Enumerable.Range(0, 10).Select(Y).ToArray();
        _reel.minRound = rounds;

        SpinTo(target, 1f);

        Assert.Equal(target, _reel.CurIndex);
        Assert.Equal(_homes[0], Y(target));
        // Every item went down by the distance, modulo the wrap height.
        Assert.All(Enumerable.Range(0, 10), i => Assert.Equal(0f, Mod(before[i] - distance - Y(i), 1200f), 3));
    }

    [Fact]
    public void A_constant_curve_moves_the_strip_at_the_distance_over_the_time_from_the_first_step_in_the_call()
    {
        // With an area of 1 the curve doesn't scale the speed, so the figures below are simply
        // distance over time.
        Assert.Equal(1f, ColumnManager.ApproximateCurveArea(_reel.curve, 10000), 3);
        // Makes one frame of 1/64 s the last delta, which the first move inside StartSpin uses.
        _t.Step(Frame);
        var y = Y(0);

        _reel.StartSpin(3, 2f);

        // 2040 over 2 s is 1020 per second (the measured area is 1 within 1e-4); the first step runs now with the
        // last frame's delta.
        Assert.True(_reel.IsRunning);
        // 1020 / 64 = 15.94 units after the call itself, and twice that, 31.88, after one more
        // frame.
        Assert.Equal(1020f * (float)Frame, Mod(y - Y(0), 1200f), 0.01f);
        _t.Step(Frame);
        Assert.Equal(2 * 1020f * (float)Frame, Mod(y - Y(0), 1200f), 0.01f);
    }

    [Fact]
    public void The_reel_lands_exactly_on_its_target_after_100_spins_of_uneven_frames_and_curves()
    {
        // A fixed seed, so a failure repeats with the same targets, rounds and durations.
        var random = new System.Random(20);
        var deltas = new[] { 1d / 60, 1d / 30, 0.021, 1d / 144, 0.05 };
        // Rises above 1 and ends at 0.2, so the reel is still moving when its time runs out and
        // the landing can't rely on a curve that slows to zero.
        _reel.curve = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(0.5f, 1.5f), new Keyframe(1, 0.2f, -2, 0));
        for (var spin = 0; spin < 100; spin++)
        {
            var target = random.Next(10);
            _reel.minRound = 1 + random.Next(3);
            _reel.StartSpin(target, 0.5f + (float)random.NextDouble());
            // The deltas rotate from spin to spin. The slowest case, just under 1.5 s at 1/144 s a
            // frame, takes about 216 frames, within the limit of 400.
            _t.StepUntil(() => !_reel.IsRunning, 400, deltas[spin % deltas.Length]);
            // Compared without a tolerance, so any drift left over from one spin to the next would
            // show.
            Assert.Equal(_homes[0], Y(target));
        }
        Assert.Equal(100, _finished);
        // The whole strip must be in order, not just the target. With CurIndex 3, item 3 stands at
        // home 0, item 4 at home 1 and item 2 at home (2 − 3 + 10) % 10 = 9.
        Assert.All(Enumerable.Range(0, 10), i => Assert.Equal(_homes[(i - _reel.CurIndex + 10) % 10], Y(i)));
    }

    [Fact]
    public void A_second_spin_during_a_spin_is_refused_and_the_first_finishes_once()
    {
        _reel.StartSpin(3, 1f);
        _reel.StartSpin(5, 1f);

        _t.StepUntil(() => !_reel.IsRunning, 200, Frame);
        // Extra frames after the stop, in which a second finish or a queued second spin would
        // become visible.
        _t.StepFrames(5, Frame);

        Assert.Single(_t.Console.Errors, e => e.Message == "已经在转动中");
        Assert.Equal((3, 1), (_reel.CurIndex, _finished));
    }

    [Fact]
    public void A_curve_without_area_is_refused_and_the_column_stays_idle()
    {
        // A curve that is zero throughout has no area to divide the distance by, so no speed can
        // be derived from it.
        _reel.curve = AnimationCurve.Constant(0, 1, 0);
        _reel.Init();

        _reel.StartSpin(3, 1f);

        Assert.False(_reel.IsRunning);
        Assert.Single(_t.Console.Errors, e => e.Message == "AnimationCurve area is zero. Cannot move.");
        Assert.Equal(_homes, Enumerable.Range(0, 10).Select(Y));
        _t.StepFrames(3, Frame);
        Assert.Equal((0, 0), (_reel.CurIndex, _finished));
    }

    [Fact]
    public void A_spin_before_the_column_has_measured_its_strip_is_refused_with_an_error()
    {
        // No frame is stepped after the component is added, so the column has had no chance to
        // measure itself.
        var fresh = UiScene.Node(null, "Fresh", 10, 10).SceneObject.AddComponent<ColumnManager>();

        fresh.StartSpin(0, 1f);

        Assert.False(fresh.IsRunning);
        Assert.Single(_t.Console.Errors, e => e.Message == "ColumnManager.StartSpin: 转轴尚未初始化，不能转动");
    }

    [Fact]
    public void A_column_deactivated_mid_spin_stops_with_the_target_in_place_and_spins_again_later()
    {
        _reel.StartSpin(4, 1f);
        // 20 frames are about 0.31 s of a 1 s spin, so the reel is still moving when it is
        // switched off.
        _t.StepFrames(20, Frame);

        _reel.SceneObject.SetActive(false);

        Assert.False(_reel.IsRunning);
        // Deactivation puts the target in place and updates CurIndex within the call, but doesn't
        // invoke onFinish.
        Assert.Equal((4, 0), (_reel.CurIndex, _finished));
        Assert.Equal(_homes[0], Y(4));
        _reel.SceneObject.SetActive(true);
        SpinTo(7, 0.5f);
        Assert.Equal(_homes[0], Y(7));
    }

    /// <summary>
    /// A positive delta moves the items down, a negative one up. 5000 is four wraps of 1200 plus
    /// 200, so an item ends 200 below its home modulo the wrap; 1200 brings it back to where it
    /// was.
    /// </summary>
    [Theory]
    [InlineData(5000f)]
    [InlineData(-5000f)]
    [InlineData(1200f)]
    [InlineData(-61f)]
    public void Any_move_wraps_every_item_between_the_wrap_lines_both_ways(float delta)
    {
        _reel.StepMove(delta);

        Assert.All(Enumerable.Range(0, 10), i =>
        {
            // The range includes the bottom line, where item 9 rests, and excludes the top line,
            // which is the same place one wrap higher.
            Assert.InRange(Y(i), _reel.itemBottomY, _reel.itemTopY - 0.001f);
            Assert.Equal(0f, Mod(_homes[i] - delta - Y(i), 1200f), 2);
        });
    }

    [Fact]
    public void Wrap_lines_that_are_not_apart_log_the_loop_height_and_move_nothing()
    {
        // Makes the wrap height zero; wrapping by zero would never bring an item back into range.
        _reel.itemTopY = _reel.itemBottomY;

        _reel.StepMove(10f);

        Assert.Equal(_homes, Enumerable.Range(0, 10).Select(Y));
        Assert.Single(_t.Console.Errors, e => e.Message ==
            $"LoopScrollItem: loopHeight <= 0 (0), 可能导致死循环！请检查 topY ({_reel.itemTopY}) 和 bottomY ({_reel.itemBottomY}) 的值。");
    }

    /// <summary>
    /// Zero is an amount like any other and is shown as text; −1 switches from the gold display to
    /// the icon.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, "0")]
    [InlineData(1234, true, false, "1234")]
    [InlineData(-1, false, true, "")]
    public void UpdateTuZiInfo_shows_the_gold_amount_or_the_icon(int gold, bool goldShown, bool iconShown, string text)
    {
        var sprite = Sprite.Create(new Texture2D(8, 4, "coin"));

        _reel.UpdateTuZiInfo(2, gold, sprite);

        var item = _reel.GetEleTransform(2);
        Assert.Equal((goldShown, iconShown), (item.Find("gold")!.SceneObject.ActiveSelf, item.Find("icon")!.SceneObject.ActiveSelf));
        Assert.Equal(text, item.Find("gold/text")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.Same(sprite, item.Find("icon")!.SceneObject.GetComponent<Image>()!.Sprite);
        // Comes out as 8 by 4, the size of the texture, so the icon takes the dimensions of its
        // sprite.
        Assert.Equal(new Vector2(8, 4) / 100f * 100f, ((RectTransform)item.Find("icon")!).SizeDelta);
    }

    [Fact]
    public void ChangeSprite_takes_a_sprite_or_a_holder_child_and_a_wrong_index_is_a_caller_error()
    {
        var holder = UiScene.Node(null, "Holder", 10, 10);
        var sprites = Enumerable.Range(0, 3).Select(i => Sprite.Create(new Texture2D(2, 2, "s" + i))).ToArray();
        foreach (var sprite in sprites)
        {
            UiScene.Image(holder, sprite.Name, 2, 2).Sprite = sprite;
        }

        // This form takes the sprite from the Image of the holder's child 2; the next one is given
        // the sprite directly.
        _reel.ChangeSprite(1, 2, holder);
        _reel.ChangeSprite(3, sprites[0]);

        Assert.Same(sprites[2], _reel.GetEleTransform(1).SceneObject.GetComponent<Image>()!.Sprite);
        Assert.Same(sprites[0], _reel.GetEleTransform(3).SceneObject.GetComponent<Image>()!.Sprite);
        // Ten items and three holder children make 10 and 3 the first indices outside. The
        // throwing StartSpin must also leave the column idle.
        Assert.Throws<ArgumentOutOfRangeException>(() => _reel.ChangeSprite(10, sprites[0]));
        Assert.Throws<ArgumentOutOfRangeException>(() => _reel.ChangeSprite(0, 3, holder));
        Assert.Throws<ArgumentOutOfRangeException>(() => _reel.GetEleTransform(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _reel.StartSpin(10, 1f));
        Assert.False(_reel.IsRunning);
    }

    [Fact]
    public void SetItemList_replaces_the_items_without_measuring_again()
    {
        var top = _reel.itemTopY;
        var items = Enumerable.Range(0, 3).Select(i => _reel.GetEleTransform(i)).ToList();

        // Index checks follow the new list of three at once, while the wrap lines keep the values
        // measured with ten items.
        _reel.SetItemList(items);

        Assert.Same(items[2], _reel.GetEleTransform(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => _reel.GetEleTransform(3));
        Assert.Equal(top, _reel.itemTopY);
    }

    /// <summary>
    /// Spins and waits for the column to become idle; 400 frames are 6.25 s, far above the
    /// durations used here.
    /// </summary>
    private void SpinTo(int target, float seconds)
    {
        _reel.StartSpin(target, seconds);
        _t.StepUntil(() => !_reel.IsRunning, 400, Frame);
    }

    private float Y(int item) => _reel.GetEleTransform(item).AnchoredPosition.Y;

    /// <summary>
    /// Remainder that is not negative for a negative value, unlike %: Mod(-10, 1200) is 1190.
    /// Results within 0.01 of m become slightly negative, so a difference that rounding left at
    /// 1199.996 compares as −0.004, close to 0, and not as almost a full wrap.
    /// </summary>
    private static float Mod(float value, float m) => ((value % m) + m) % m is var r && r > m - 0.01f ? r - m : r;
}

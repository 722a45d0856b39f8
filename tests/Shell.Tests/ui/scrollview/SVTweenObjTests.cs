/*
 * Plays the list and grid enter animation on hand-stepped frames and checks when each item begins
 * to show, when the finish callback fires and where the items land. Most tests go through Started,
 * which builds the scene and requests the animation, then FrameA, which runs the next frame and
 * zeroes the clock, then At, which steps on to a given time. The expected times follow from the
 * defaults checked in the last test: a delay of 0.04 between starts, a duration of 0.2 and an
 * offset of 20.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.Tweening;

namespace Shell.Tests.ui.scrollview;

/// <summary>
/// The enter animation on the manual clock. "Frame A" is the frame after the start (stepped 1 ms long); times below
/// are scaled seconds since it, reached in steps of 10 ms, and each check sits 20 ms from any start or end it tells apart.
/// </summary>
public sealed class SVTweenObjTests : IDisposable
{
    private readonly TestHost _t = new();
    /// <summary>
    /// The time reached so far; At subtracts it to find how many frames are still to run, so FrameA
    /// has to come before the first At.
    /// </summary>
    private double _sinceA;
    private int _finished;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The callback is attached before the count is set, so an end cannot be missed. The last flag
    /// of SetScrollViewCount requests the animation; the tests that pass false there start none.
    /// </summary>
    private ScrollViewScene Started(ScrollViewWrapperType type, int count)
    {
        var scene = new ScrollViewScene(type);
        scene.Wrapper.Init(false, (index, rect) => { });
        scene.Wrapper.tweenFinishCallback = () => _finished++;
        _t.Step();
        scene.Wrapper.SetScrollViewCount(count, true, true, true);
        return scene;
    }

    private void FrameA()
    {
        _t.Step(0.001);
        _sinceA = 0;
    }

    /// <summary>
    /// Takes an absolute time, not a step, so times must rise within a test. Rounding matters:
    /// going from 0.38 to 0.42 can divide to just under 4, and a plain cast would then run 3
    /// frames.
    /// </summary>
    private void At(double seconds)
    {
        var frames = (int)Math.Round((seconds - _sinceA) / 0.01);
        _t.StepFrames(frames, 0.01);
        _sinceA = seconds;
    }

    /// <summary>
    /// Indexes with any opacity, which includes items that have already landed. An index that is
    /// not shown makes Alpha throw, so count must stay within the visible items.
    /// </summary>
    private static int[] Moving(ScrollViewScene scene, int count) =>
        Enumerable.Range(0, count).Where(i => scene.Alpha(i) > 0f).ToArray();

    [Fact]
    public void A_list_of_five_starts_its_items_one_step_apart_and_finishes_four_tenths_after_its_second_frame()
    {
        var scene = Started(ScrollViewWrapperType.List, 5);

        // A list hides its items at once but does not report tweening until the next frame, unlike
        // the grid below.
        Assert.All(scene.View.ShownItems, i => Assert.False(i.SceneObject.ActiveSelf));
        Assert.False(scene.Wrapper.IsTweening);
        FrameA();
        Assert.True(scene.Wrapper.IsTweening);
        Assert.Empty(Moving(scene, 5));

        // Delays 0.04, 0.08, 0.12, 0.16, 0.20.
        At(0.06);
        Assert.Equal([0], Moving(scene, 5));
        At(0.10);
        Assert.Equal([0, 1], Moving(scene, 5));
        At(0.14);
        Assert.Equal([0, 1, 2], Moving(scene, 5));
        At(0.18);
        Assert.Equal([0, 1, 2, 3], Moving(scene, 5));
        At(0.22);
        Assert.Equal([0, 1, 2, 3, 4], Moving(scene, 5));

        // The last item starts at 0.20 and takes 0.2, so the end falls at 0.40, between these two
        // checks.
        At(0.38);
        Assert.Equal(0, _finished);
        Assert.True(scene.Wrapper.IsTweening);
        At(0.42);
        Assert.Equal(1, _finished);
        Assert.False(scene.Wrapper.IsTweening);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(1f, scene.Alpha(i)));
        Assert.Equal(new Vector2(0, -400), ScrollViewScene.Rounded(scene.Shown(4).RectTransform.AnchoredPosition));
    }

    [Fact]
    public void A_grid_of_three_columns_starts_a_row_at_a_time_and_finishes_after_the_last_row_lands()
    {
        var scene = Started(ScrollViewWrapperType.Grid, 7);

        // The grid is already tweening in the frame that set the count.
        Assert.True(scene.Wrapper.IsTweening);
        FrameA();

        // Delays 0, 0, 0, 0.04, 0.04, 0.04, 0.08.
        At(0.02);
        Assert.Equal([0, 1, 2], Moving(scene, 7));
        At(0.06);
        Assert.Equal([0, 1, 2, 3, 4, 5], Moving(scene, 7));
        At(0.10);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], Moving(scene, 7));

        // Item 6 is alone in the third row: 2 × 0.04 + 0.2 puts the end at 0.28.
        At(0.26);
        Assert.Equal(0, _finished);
        At(0.30);
        Assert.Equal(1, _finished);
        Assert.False(scene.Wrapper.IsTweening);
    }

    [Fact]
    public void Each_item_slides_up_into_its_anchored_position_from_the_offset_below()
    {
        var scene = Started(ScrollViewWrapperType.List, 5);
        var item = scene.Shown(1).RectTransform;
        FrameA();

        // Item 1 rests at -100 and waits until 0.08, so at 0.06 it still sits the full offset of
        // 20 lower, at -120.
        At(0.06);
        Assert.Equal(new Vector2(0, -120), ScrollViewScene.Rounded(item.AnchoredPosition));
        At(0.18);
        // Halfway through its run from 0.08 to 0.28. The range excludes both ends without fixing
        // the easing curve.
        Assert.InRange(item.AnchoredPosition.Y, -119.9f, -100.1f);
        Assert.Equal(0f, item.AnchoredPosition.X);
        At(0.42);
        Assert.Equal(new Vector2(0, -100), ScrollViewScene.Rounded(item.AnchoredPosition));
    }

    [Fact]
    public void A_count_set_while_the_items_move_stops_the_animation_and_lands_them_at_once()
    {
        var scene = Started(ScrollViewWrapperType.List, 5);
        FrameA();
        // At this point items 0 and 1 are moving while 2, 3 and 4 still wait for their delay, so
        // the stop has to deal with both kinds.
        At(0.10);

        scene.Wrapper.SetScrollViewCount(5, false, false, false);

        Assert.False(scene.Wrapper.IsTweening);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.All(Enumerable.Range(0, 5), i =>
        {
            Assert.True(scene.Shown(i).SceneObject.ActiveSelf);
            Assert.Equal(1f, scene.Alpha(i));
            Assert.Equal(new Vector2(0, -100 * i), ScrollViewScene.Rounded(scene.Shown(i).RectTransform.AnchoredPosition));
        });
        // Far past the normal end at 0.40: a stopped animation does not call the finish callback,
        // even late.
        At(1.0);
        Assert.Equal(0, _finished);
    }

    [Fact]
    public void A_count_set_in_the_first_frame_of_a_list_animation_leaves_it_running()
    {
        var scene = Started(ScrollViewWrapperType.List, 5);

        // The list has not begun tweening yet, so this count finds nothing to stop and the pending
        // start survives.
        scene.Wrapper.SetScrollViewCount(5, false, false, false);
        FrameA();

        Assert.True(scene.Wrapper.IsTweening);
        At(0.42);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void Items_the_animation_hides_but_does_not_find_by_index_show_again_when_it_ends()
    {
        var scene = new ScrollViewScene(ScrollViewWrapperType.List);
        scene.Wrapper.Init(false, (index, rect) => { });
        scene.Wrapper.SetScrollViewCount(100, true, false, false);
        // Leaves items 50 to 55 in view, far from the low indexes that a list at its top would
        // show.
        scene.Wrapper.ScrollToIndex(50);
        _t.Step();

        scene.Wrapper.SetScrollViewCount(100, false, false, true);
        FrameA();
        Assert.All(scene.View.ShownItems, i => Assert.False(i.SceneObject.ActiveSelf));

        // Six staggered items would need 6 × 0.04 + 0.2 = 0.44 seconds; ending by 0.22 shows these
        // were not run one after another, yet they must become active again.
        At(0.22);
        Assert.False(scene.Wrapper.IsTweening);
        Assert.Equal(Enumerable.Range(50, 6), scene.View.ShownItems.Select(i => i.ItemIndex));
        Assert.All(scene.View.ShownItems, i => Assert.True(i.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_new_tween_object_has_the_documented_defaults()
    {
        var obj = new SceneObject("T", withRectTransform: true).AddComponent<SVTweenObj>();

        Assert.Equal((0.04f, 0.2f, 20f), (obj.delayInterval, obj.duration, obj.offset));
        Assert.False(obj.IsTweening);
        // Stopping with nothing started must not throw; there is no assertion because an exception
        // would fail the test.
        obj.StopTween();
    }
}

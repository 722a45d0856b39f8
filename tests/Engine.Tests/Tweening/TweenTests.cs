/*
 * Steps a TestHost frame by frame and checks when tweens write, loop, wait, pause, end, fail and
 * finish their tasks. Cell-based tests start a tween through ValueCell.TweenTo, which goes to
 * Tweens.To with a setter that counts its writes, so a test can check both the value and the
 * number of frames that touched it. A step with no length given counts as 1/60 second, which makes
 * 30 frames half a second. xUnit builds a new instance per test case, and Dispose clears the
 * statically held TweenRunner so that nothing carries over.
 */
using Engine.Testing;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose()
    {
        _t.Dispose();
        // TweenRunner is reached statically, so disposing the instance's own host is followed by a
        // reset of the shared runner. Several tests end with tweens still active, such as the
        // 1-second ease tests that stop after 30 frames.
        TweenRunner.Reset();
    }

    [Fact]
    public void A_linear_second_at_60_fps_is_halfway_on_frame_30_and_completes_once_on_frame_60()
    {
        var cell = new ValueCell();
        var completions = 0;
        var tween = cell.TweenTo(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        _t.StepFrames(30);
        Assert.Equal(5f, cell.Value, 4);

        // Frames 31 to 59 bring the value to about 9.83, one step short of the end.
        _t.StepFrames(29);
        Assert.True(cell.Value < 10f);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);

        _t.Step();
        // No tolerance here: the last frame has to write the end value itself, not an
        // interpolation close to it.
        Assert.Equal(10f, cell.Value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);

        // A value the tween would never produce exposes any late write. The count of 60 then shows
        // one write per frame and none in the five extra frames.
        cell.Value = -1f;
        _t.StepFrames(5);
        Assert.Equal(-1f, cell.Value);
        Assert.Equal(1, completions);
        Assert.Equal(60, cell.Writes);
    }

    /// <summary>
    /// The float durations do not match whole frames exactly. As a double, 0.3f is about
    /// 0.300000012, slightly more than three steps of 0.1, so a strict comparison in double would
    /// finish on frame 4 instead of 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 1d / 60d, 60)]
    [InlineData(2.7f, 1d / 60d, 162)]
    [InlineData(0.7f, 0.1d, 7)]
    [InlineData(0.2f, 1d / 30d, 6)]
    [InlineData(0.3f, 0.1d, 3)]
    public void A_tween_completes_on_the_frame_its_duration_is_reached_not_a_frame_later(float duration, double frame, int frames)
    {
        var tween = new ValueCell().TweenTo(1f, duration);

        _t.StepFrames(frames - 1, frame);
        Assert.True(tween.IsActive);
        _t.Step(frame);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_runs_out()
    {
        var cell = new ValueCell(1f);
        var updates = 0;
        cell.TweenTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnUpdate(() => updates++);

        _t.StepFrames(10);
        // Changed on frame 10, while the 30-frame delay is still running. Had the start been read
        // at creation, the halfway value below would be 5.5 instead of 7.
        cell.Value = 4f;
        _t.StepFrames(19);
        Assert.Equal(0, cell.Writes);
        Assert.Equal(0, updates);

        _t.Step();
        // Frame 30 uses up the delay with no time left over, so the first write is the start
        // value, 4.
        Assert.Equal(4f, cell.Value, 4);
        _t.StepFrames(30);
        Assert.Equal(7f, cell.Value, 4);
        _t.StepFrames(30);
        Assert.Equal(10f, cell.Value);
        // One update on the frame the delay ends, plus 60 for the second of play.
        Assert.Equal(61, updates);
    }

    [Fact]
    public void The_time_left_over_when_a_delay_runs_out_counts_in_the_same_frame()
    {
        var cell = new ValueCell();
        cell.TweenTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.1f);

        // One long frame covers both phases: 0.25 less the 0.1 delay leaves 0.15 s of play, and
        // 0.15 of the way to 10 is 1.5.
        _t.Step(0.25d);

        Assert.Equal(1.5f, cell.Value, 4);
    }

    /// <summary>
    /// Samples fall at 0.5, 1, 1.5 and 2 seconds. At 1 second the boundary already belongs to the
    /// second cycle, so Restart reads 0 there, not 10. Only the end of the last cycle keeps its own
    /// final value: 10 for Restart, 0 for Yoyo.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f })]
    public void Two_loops_play_each_cycle_forwards_or_back_and_complete_after_the_second(LoopType type, float[] everyHalfSecond)
    {
        var cell = new ValueCell();
        var completions = 0;
        var tween = cell.TweenTo(10f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completions++);

        foreach (var expected in everyHalfSecond)
        {
            // Checked before each half second, so a completion raised at the end of the first
            // cycle would fail here.
            Assert.Equal(0, completions);
            _t.StepFrames(30);
            Assert.Equal(expected, cell.Value, 4);
        }
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void An_endless_yoyo_swings_until_killed_and_stays_where_the_kill_left_it()
    {
        var cell = new ValueCell();
        var completions = 0;
        var tween = cell.TweenTo(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);

        _t.StepFrames(600);
        // 600 frames are ten whole cycles, an even number, so the swing is back at its start.
        Assert.Equal(0f, cell.Value, 3);
        _t.StepFrames(75);
        // 75 more frames are 1.25 cycles: a full way up to 10, then a quarter of the way back
        // down.
        Assert.Equal(7.5f, cell.Value, 3);
        _t.StepFrames(30);
        Assert.Equal(2.5f, cell.Value, 3);
        Assert.True(tween.IsActive);

        tween.Kill();
        _t.StepFrames(10);

        Assert.Equal(2.5f, cell.Value, 3);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completions);
    }

    /// <summary>
    /// The final value depends on the loops: an even count of Yoyo cycles ends at the start, 3,
    /// while an odd or endless one ends at 10. With a delay of 0.3 s, or 18 frames, the kill at
    /// frame 12 comes before play begins, yet the start value 3 must still be found.
    /// </summary>
    [Theory]
    [InlineData(1, LoopType.Restart, 0f, 10f)]
    [InlineData(-1, LoopType.Yoyo, 0f, 10f)]
    [InlineData(2, LoopType.Yoyo, 0f, 3f)]
    [InlineData(3, LoopType.Yoyo, 0.3f, 10f)]
    [InlineData(2, LoopType.Yoyo, 0.3f, 3f)]
    public void Kill_with_complete_writes_the_final_value_and_runs_the_completion_once(int loops, LoopType type, float delay, float final)
    {
        var cell = new ValueCell(3f);
        var completions = 0;
        var tween = cell.TweenTo(10f, 1f).SetLoops(loops, type).SetDelay(delay).OnComplete(() => completions++);
        _t.StepFrames(12);

        tween.Kill(complete: true);
        Assert.Equal(final, cell.Value);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);

        // Completing a tween that has already ended must do nothing, so neither the count nor the
        // value changes.
        tween.Kill(complete: true);
        _t.StepFrames(3);
        Assert.Equal(1, completions);
        Assert.Equal(final, cell.Value);
    }

    [Fact]
    public void Kill_without_complete_leaves_the_value_and_skips_the_completion()
    {
        var cell = new ValueCell();
        var completions = 0;
        var tween = cell.TweenTo(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        _t.StepFrames(30);

        tween.Kill();
        _t.StepFrames(60);

        Assert.Equal(5f, cell.Value, 4);
        Assert.Equal(0, completions);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void A_zero_duration_writes_the_end_and_completes_on_its_first_frame()
    {
        var cell = new ValueCell();
        var completions = 0;
        // Endless loops of no length could never finish, so the zero duration has to win over the
        // loop count.
        cell.TweenTo(10f, 0f).SetLoops(-1).OnComplete(() => completions++);

        _t.Step();

        Assert.Equal(10f, cell.Value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_paused_tween_holds_its_value_and_its_delay_until_played()
    {
        var cell = new ValueCell();
        var tween = cell.TweenTo(10f, 1f).SetEase(Ease.Linear);
        _t.StepFrames(30);

        tween.Pause();
        _t.StepFrames(30);
        Assert.Equal(5f, cell.Value, 4);
        Assert.False(tween.IsPlaying);

        // 30 frames before the pause and 30 after it make up the full second, so the 30 paused
        // frames must not count.
        tween.Play();
        _t.StepFrames(30);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// At half time InQuad gives 0.5 squared, a quarter of the way, and OutQuad gives three
    /// quarters. Unset lands on the same value as OutQuad.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.InQuad, 2.5f)]
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.Unset, 7.5f)]
    public void The_ease_shapes_the_value(Ease ease, float halfway)
    {
        var cell = new ValueCell();
        cell.TweenTo(10f, 1f).SetEase(ease);

        _t.StepFrames(30);

        Assert.Equal(halfway, cell.Value, 4);
    }

    /// <summary>
    /// Numbers 5 and 1 land where InQuad and Linear do. Zero, a number too high and a negative one
    /// fall back to the 7.5 that an unset ease gives, without throwing.
    /// </summary>
    [Theory]
    [InlineData(5, 2.5f)]
    [InlineData(1, 5f)]
    [InlineData(0, 7.5f)]
    [InlineData(36, 7.5f)]
    [InlineData(-2, 7.5f)]
    public void Script_ease_numbers_pick_the_ease_and_unknown_ones_play_the_default(int number, float halfway)
    {
        var cell = new ValueCell();
        cell.TweenTo(10f, 1f).SetEase(number);

        _t.StepFrames(30);

        Assert.Equal(halfway, cell.Value, 4);
    }

    [Fact]
    public void A_failing_setter_is_logged_once_and_ends_only_its_own_tween()
    {
        var calls = 0;
        // The setter throws on its first call, so a count of one after five frames proves the
        // tween was ended instead of retried. The second tween must still get its five writes.
        var failing = Tweens.To(() => 0f, _ =>
        {
            calls++;
            throw new InvalidOperationException("setter broke");
        }, 1f, 1f);
        var cell = new ValueCell();
        cell.TweenTo(10f, 1f);

        _t.StepFrames(5);

        Assert.Equal(1, calls);
        Assert.False(failing.IsActive);
        Assert.Single(_t.Console.Errors, e => e.Message.Contains("setter broke"));
        Assert.Equal(5, cell.Writes);
    }

    [Fact]
    public void The_task_ends_when_the_tween_completes()
    {
        var tween = new ValueCell().TweenTo(1f, 0.5f);
        var task = tween.AsTask();

        _t.StepFrames(29);
        Assert.False(task.IsCompleted);
        _t.Step();
        Assert.True(task.IsCompletedSuccessfully);
        // Asking for the task after the end returns a finished one, so a late awaiter does not
        // wait for ever.
        Assert.True(tween.AsTask().IsCompleted);
    }

    [Fact]
    public void The_task_ends_when_the_tween_is_killed()
    {
        var tween = new ValueCell().TweenTo(1f, 5f).SetLoops(-1);
        var task = tween.AsTask();
        _t.StepFrames(3);

        // No frame is stepped after the kill, so the task has to end inside Kill itself. It ends
        // as a success, not as cancelled, so awaiting a killed tween does not throw.
        tween.Kill();

        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void An_awaiting_method_resumes_in_the_update_timing_after_completion()
    {
        var journal = new List<string>();
        var tween = new ValueCell().TweenTo(1f, 2f / 60f).OnComplete(() => journal.Add("complete"));
        AwaitTween(tween, journal);

        _t.StepFrames(2);
        Assert.Equal(new[] { "complete" }, journal);
        // The callback runs in the frame that completes the tween, but the code after the await
        // runs one frame later.
        _t.Step();
        Assert.Equal(new[] { "complete", "resumed" }, journal);
    }

    /// <summary>
    /// Runs synchronously up to the await, so the wait is in place before the caller steps its
    /// first frame. It returns no task, so the journal is the only sign of its progress.
    /// </summary>
    private static async void AwaitTween(Tween tween, List<string> journal)
    {
        await tween.AsTask();
        journal.Add("resumed");
    }
}

/*
 * Covers the life of the shared TweenRunner and the order in which it advances tweens inside a
 * frame. The runner is static state tied to one host: making a tween installs it if needed, a new
 * host replaces it, and Reset removes it. Each test therefore starts and ends with a Reset. The
 * later tests make callbacks kill or create tweens during the frame and count the writes a
 * ValueCell receives, which shows whether a tween had its turn before or after the callback.
 * Frames last 1/60 second.
 */
using Engine.Core;
using Engine.Testing;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenRunnerTests : IDisposable
{
    private readonly TestHost _t = new();

    public TweenRunnerTests()
    {
        // Starts from no runner, whatever other tests left behind; the first test asserts exactly
        // that.
        TweenRunner.Reset();
    }

    public void Dispose()
    {
        _t.Dispose();
        TweenRunner.Reset();
    }

    [Fact]
    public void The_first_tween_installs_one_runner_on_the_current_host()
    {
        Assert.Null(TweenRunner.Current);

        var cell = new ValueCell();
        cell.TweenTo(10f, 1f).SetEase(Ease.Linear);
        var runner = TweenRunner.Current;
        new ValueCell().TweenTo(1f, 1f);

        Assert.NotNull(runner);
        Assert.Same(_t.Host, runner.Host);
        Assert.Same(runner, TweenRunner.Current);
        // Installing again on the same host hands back the existing runner, so its two tweens are
        // still counted.
        Assert.Same(runner, TweenRunner.Install(_t.Host));
        Assert.Equal(2, runner.ActiveCount);
        _t.StepFrames(30);
        Assert.Equal(5f, cell.Value, 4);
    }

    [Fact]
    public void An_explicit_install_before_any_tween_is_the_runner_tweens_use()
    {
        var runner = TweenRunner.Install(_t.Host);

        new ValueCell().TweenTo(1f, 1f);

        Assert.Same(runner, TweenRunner.Current);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void A_runner_of_an_earlier_host_is_dropped_with_its_tweens()
    {
        var oldCompletions = 0;
        var old = new ValueCell().TweenTo(1f, 1f).OnComplete(() => oldCompletions++);
        // Dispose runs once more on this host when the test ends, so TestHost has to accept being
        // disposed twice.
        _t.Dispose();
        using var next = new TestHost();

        // Making a tween is what exposes the stale runner: its host is no longer the current one,
        // so it is replaced and its tweens become inactive.
        new ValueCell().TweenTo(1f, 1f);

        Assert.Same(next.Host, TweenRunner.Current!.Host);
        Assert.False(old.IsActive);
        Assert.Equal(1, Tweens.ActiveCount);
        // Sixty frames would have finished the old one-second tween, so a count of 0 shows that it
        // was dropped and not merely carried over.
        next.StepFrames(60);
        Assert.Equal(0, oldCompletions);
    }

    [Fact]
    public void Making_a_tween_without_a_running_host_throws()
    {
        _t.Dispose();

        var error = Assert.Throws<InvalidOperationException>(() => new ValueCell().TweenTo(1f, 1f));

        Assert.Contains("EngineHost", error.Message);
    }

    [Fact]
    public void Reset_ends_every_tween_without_callbacks_and_takes_the_runner_off_its_host()
    {
        var cell = new ValueCell();
        var callbacks = 0;
        var tween = cell.TweenTo(10f, 1f).OnUpdate(() => callbacks++).OnComplete(() => callbacks++);
        var task = tween.AsTask();
        // One frame makes one write and one OnUpdate call. That accounts for the single callback
        // expected at the end, after Reset and sixty further frames.
        _t.Step();
        var writes = cell.Writes;

        TweenRunner.Reset();
        _t.StepFrames(60);

        Assert.Null(TweenRunner.Current);
        Assert.False(tween.IsActive);
        Assert.Equal(writes, cell.Writes);
        Assert.Equal(1, callbacks);
        // Reset does not finish the task either, so code awaiting a tween does not resume because
        // of a Reset.
        Assert.False(task.IsCompleted);
        new ValueCell().TweenTo(1f, 1f);
        Assert.Same(_t.Host, TweenRunner.Current!.Host);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        var scaled = new ValueCell();
        var unscaled = new ValueCell();
        var frozen = scaled.TweenTo(10f, 1f).SetEase(Ease.Linear);
        unscaled.TweenTo(10f, 1f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);
        Time.TimeScale = 0f;

        _t.StepFrames(30);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(5f, unscaled.Value, 4);

        // Fifteen frames are 0.25 seconds of real time. Doubled, they take the scaled tween from 0
        // to 5, while the unscaled one has had 45 frames in all and stands at 7.5.
        Time.TimeScale = 2f;
        _t.StepFrames(15);
        Assert.Equal(5f, scaled.Value, 4);
        Assert.Equal(7.5f, unscaled.Value, 4);
        Assert.True(frozen.IsActive);
    }

    /// <summary>
    /// The tween lasts 30 frames. Killing on write 15 stops it halfway at 5. Killing on write 30
    /// comes after the final value of 10 is written but before completion, so even then OnComplete
    /// must not run.
    /// </summary>
    [Theory]
    [InlineData(15, 5f)]
    [InlineData(30, 10f)]
    public void A_callback_that_kills_its_own_tween_ends_it_without_completion(int killOnWrite, float value)
    {
        var cell = new ValueCell();
        var completions = 0;
        // Declared before it is assigned so that the lambda can capture it. The callback first
        // runs in StepFrames, when the assignment has been made.
        Tween? tween = null;
        tween = cell.TweenTo(10f, 0.5f).SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                if (cell.Writes == killOnWrite)
                {
                    tween!.Kill();
                }
            })
            .OnComplete(() => completions++);

        _t.StepFrames(60);

        Assert.Equal(killOnWrite, cell.Writes);
        Assert.Equal(value, cell.Value, 4);
        Assert.Equal(0, completions);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void A_callback_may_kill_tweens_before_and_after_it_in_the_same_frame()
    {
        var before = new ValueCell();
        var killer = new ValueCell();
        var after = new ValueCell();
        var earlier = before.TweenTo(10f, 1f);
        killer.TweenTo(10f, 1f).OnUpdate(() =>
        {
            if (killer.Writes == 10)
            {
                // Tweens advance in the order they were made. In frame 10 the earlier one has
                // already written, giving 10 writes, while the later one is killed before its turn
                // and stays at 9.
                Tweens.KillAll();
            }
        });
        var later = after.TweenTo(10f, 1f);

        _t.StepFrames(20);

        Assert.Equal(10, before.Writes);
        Assert.Equal(9, after.Writes);
        Assert.False(earlier.IsActive);
        Assert.False(later.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_completion_that_kills_every_tween_of_a_target_stops_them_mid_frame()
    {
        var target = new object();
        var first = new ValueCell();
        var second = new ValueCell();
        var bystander = new ValueCell();
        // This tween is made first and lasts 0.1 seconds, or six frames, so its completion runs in
        // frame 6 ahead of the others. With complete set to true, the kill writes the end values
        // at once.
        new ValueCell().TweenTo(1f, 0.1f).OnComplete(() => Tweens.Kill(target, complete: true));
        first.TweenTo(10f, 1f).SetTarget(target);
        second.TweenTo(20f, 1f).SetTarget(target);
        var other = bystander.TweenTo(30f, 1f);

        _t.StepFrames(6);

        // Five frames of their own, then the kill's final write, before their turn in frame 6 came.
        Assert.Equal(10f, first.Value);
        Assert.Equal(20f, second.Value);
        Assert.Equal(6, first.Writes);
        Assert.Equal(6, second.Writes);
        Assert.False(Tweens.IsTweening(target));
        Assert.True(other.IsActive);
        Assert.Equal(6, bystander.Writes);
    }

    [Fact]
    public void A_tween_made_by_a_callback_first_advances_the_next_frame()
    {
        var spawned = new ValueCell();
        var source = new ValueCell();
        source.TweenTo(1f, 1f).OnUpdate(() =>
        {
            if (source.Writes == 10)
            {
                spawned.TweenTo(10f, 1f).SetEase(Ease.Linear);
            }
        });

        _t.StepFrames(10);
        // The new tween was made inside frame 10. Zero writes show that creation writes nothing
        // and that the running pass does not pick it up.
        Assert.Equal(0, spawned.Writes);

        _t.Step();
        Assert.Equal(1, spawned.Writes);
        Assert.Equal(10f / 60f, spawned.Value, 4);
    }

    [Fact]
    public void A_completion_that_replaces_the_tweens_of_its_target_keeps_the_new_ones()
    {
        var target = new object();
        var cell = new ValueCell();
        Tween? replacement = null;
        // The completion runs inside Kill and adds a tween to the very target being killed. Kill
        // must work on the tweens that existed when it was called, or it would end the replacement
        // too and not return 1.
        var original = cell.TweenTo(10f, 5f).SetTarget(target)
            .OnComplete(() => replacement = cell.TweenTo(0f, 1f).SetTarget(target));

        var killed = Tweens.Kill(target, complete: true);

        Assert.Equal(1, killed);
        Assert.True(original.IsComplete);
        Assert.NotNull(replacement);
        Assert.True(replacement.IsActive);
        Assert.True(Tweens.IsTweening(target));
    }
}

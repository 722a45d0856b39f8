using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.Tweening;
using Engine.UI;

namespace Shell.Tests.ui.roll;

public sealed class LabelRunningTests : IDisposable
{
    private const double Frame = 0.05d;

    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static (LabelRunning Running, Text Label) Label(string shown)
    {
        var obj = new SceneObject("Gold", withRectTransform: true);
        obj.SetActive(false);
        var label = obj.AddComponent<Text>();
        label.Content = shown;
        var running = obj.AddComponent<LabelRunning>();
        obj.SetActive(true);
        return (running, label);
    }

    [Theory]
    [InlineData("100", 100, "100")]
    [InlineData("-7", -7, "-7")]
    [InlineData("金币", 0, "0")]
    [InlineData("", 0, "0")]
    [InlineData("12.5", 0, "0")]
    public void On_waking_it_takes_the_whole_number_the_label_shows_or_shows_0(string shown, int value, string after)
    {
        var (running, label) = Label(shown);

        Assert.Equal((value, value, after), (running.GetValue(), running.GetRunningValue(), label.Content));
    }

    [Fact]
    public void AddValue_rolls_with_a_pulse_and_a_second_add_during_the_roll_jumps_to_the_first_target_and_rolls_on()
    {
        var (running, label) = Label("100");

        running.AddValue(50, false);
        Assert.Equal(150, running.GetValue());
        _t.Step(Frame);
        Assert.InRange(running.GetRunningValue(), 101, 149);
        _t.StepFrames(5, Frame);
        Assert.Equal(new Vector3(1.3f, 1.3f, 1f), running.Transform.LocalScale);

        running.AddValue(50, false);
        Assert.Equal(("150", 150, 200), (label.Content, running.GetRunningValue(), running.GetValue()));
        _t.StepFrames(20, Frame);
        Assert.Equal(("200", 200), (label.Content, running.GetRunningValue()));
        _t.StepFrames(5, Frame);
        Assert.Equal(Vector3.One, running.Transform.LocalScale);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_roll_shows_every_step_in_order_and_ends_on_the_target_at_scale_1_after_its_run_time()
    {
        var (running, label) = Label("0");
        running.RunTime = 0.5f;
        var seen = new List<int>();

        running.AddValue(1000, false);
        for (var i = 0; i < 10; i++)
        {
            _t.Step(Frame);
            seen.Add(running.GetRunningValue());
        }

        Assert.Equal(seen.Order(), seen);
        Assert.Equal(1000, seen[^1]);
        Assert.Equal("1000", label.Content);
        _t.StepFrames(5, Frame);
        Assert.Equal(Vector3.One, running.Transform.LocalScale);
    }

    [Fact]
    public void SetValue_starts_from_0_or_jumps_and_Reset_ends_a_roll_on_its_target()
    {
        var (running, label) = Label("300");

        running.SetValue(500, true);
        Assert.Equal(("500", 500), (label.Content, running.GetRunningValue()));

        running.SetValue(80, false);
        Assert.Equal(0, running.GetRunningValue());
        _t.Step(Frame);
        running.Reset();
        Assert.Equal(("80", 80, 80), (label.Content, running.GetRunningValue(), running.GetValue()));
        _t.StepFrames(10, Frame);
        Assert.Equal(80, running.GetRunningValue());
        Assert.Equal(Vector3.One, running.Transform.LocalScale);
    }

    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MinValue + 10, -100, int.MinValue)]
    public void A_target_past_the_32_bit_range_stops_at_its_end_with_one_warning_and_the_label_goes_on(int start, int add, int expected)
    {
        var (running, label) = Label(start.ToString(System.Globalization.CultureInfo.InvariantCulture));

        running.AddValue(add, true);
        Assert.Equal(expected, running.GetValue());
        Assert.Single(_t.Console.Entries, e => e.Type == LogType.Warning);

        running.AddValue(-Math.Sign(add) * 5, false);
        _t.StepFrames(25, Frame);
        Assert.Equal(expected - Math.Sign(add) * 5, running.GetRunningValue());
        Assert.Equal(running.GetRunningValue().ToString(System.Globalization.CultureInfo.InvariantCulture), label.Content);
    }

    [Fact]
    public void The_static_helpers_find_the_component_on_the_labels_object_or_fail_naming_it()
    {
        var (running, label) = Label("5");
        running.TargetLabel = null;

        LabelRunning.AddValue(label, 5, true);
        Assert.Same(label, running.TargetLabel);
        Assert.Equal("10", label.Content);
        LabelRunning.SetValue(label, 3, true);
        Assert.Equal("3", label.Content);

        var bare = new SceneObject("Bare", withRectTransform: true).AddComponent<Text>();
        var error = Assert.Throws<InvalidOperationException>(() => LabelRunning.GetRunningScript(bare));
        Assert.Contains("Bare", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_64_bit_label_rolls_fractions_shown_in_the_shortest_form_without_a_pulse_and_refuses_nan()
    {
        var obj = new SceneObject("Score", withRectTransform: true);
        obj.SetActive(false);
        var label = obj.AddComponent<Text>();
        label.Content = "1234";
        var running = obj.AddComponent<LabelRunning_64>();
        obj.SetActive(true);

        running.AddValue(0.5, false);
        _t.StepFrames(5, Frame);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.InRange(running.GetRunningValue(), 1234d, 1234.5d);
        _t.StepFrames(20, Frame);
        Assert.Equal("1234.5", label.Content);

        running.AddValue(double.NaN, true);
        running.AddValue(double.MaxValue, true);
        running.AddValue(double.MaxValue, true);
        Assert.Equal(double.MaxValue, running.GetValue());
        Assert.Equal(2, _t.Console.Entries.Count(e => e.Type == LogType.Warning));
        LabelRunning_64.SetValue(label, 7, true);
        Assert.Equal("7", label.Content);
    }
}

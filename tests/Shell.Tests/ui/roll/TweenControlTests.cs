using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.Tweening;
using Engine.UI;

namespace Shell.Tests.ui.roll;

public sealed class TweenControlTests : IDisposable
{
    private const double Frame = 0.1d;

    private readonly TestHost _t = new();
    private readonly TweenControl _control;
    private readonly Text _label;

    public TweenControlTests()
    {
        var root = UiScene.Node(null, "Panel", 200, 100);
        _control = root.SceneObject.AddComponent<TweenControl>();
        var hidden = UiScene.Node(root, "Hidden", 10, 10).SceneObject;
        hidden.AddComponent<Text>().Content = "hidden";
        hidden.SetActive(false);
        _label = UiScene.Node(root, "Count", 100, 50).SceneObject.AddComponent<Text>();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void TweenToNumber_rolls_the_first_active_text_from_what_it_shows_and_empty_counts_as_0()
    {
        Assert.Equal(string.Empty, _control.GetCurText());

        _control.TweenToNumber(100, 1f);
        _t.Step(Frame);
        var first = int.Parse(_label.Content, System.Globalization.CultureInfo.InvariantCulture);
        _t.StepFrames(9, Frame);

        Assert.InRange(first, 1, 99);
        Assert.Equal("100", _control.GetCurText());
        _control.TweenToNumber(40, 0.5f);
        _t.StepFrames(5, Frame);
        Assert.Equal("40", _label.Content);
    }

    [Fact]
    public void A_new_roll_on_the_same_label_replaces_the_running_one_and_a_text_that_is_no_number_fails_first()
    {
        _control.SetTweenNumber(0, 1000, 1f);
        _t.StepFrames(3, Frame);
        _control.SetTestNumber(_label, 5, 10, 0.5f);
        Assert.Equal(1, Tweens.ActiveCount);
        _t.StepFrames(10, Frame);
        Assert.Equal("10", _label.Content);

        _label.Content = "abc";
        Assert.Throws<FormatException>(() => _control.TweenToNumber(5, 1f));
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal("abc", _label.Content);
    }

    [Fact]
    public void Moves_and_scales_take_the_scripts_ease_numbers_and_an_unknown_number_warns_and_plays_the_default()
    {
        _control.Moveto(new Vector3(10, 0, 0), new Vector3(50, 0, 0), 0.5f, 1);
        Assert.Equal(new Vector3(10, 0, 0), _control.Transform.Position);
        _t.Step(Frame);
        // Linear: a fifth of the way after a fifth of the time.
        Assert.Equal(18f, _control.Transform.Position.X, 3);

        _control.ScaleTo(new Vector3(2, 2, 1), 0.5f, 99);
        _t.StepFrames(5, Frame);
        Assert.Equal(new Vector3(50, 0, 0), _control.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), _control.Transform.LocalScale);

        _control.LocalMoveTo(new Vector3(-5, 5, 0), new Vector3(5, 5, 0), 0.5f, -1);
        _t.StepFrames(5, Frame);
        Assert.Equal(new Vector3(5, 5, 0), _control.Transform.LocalPosition);
        Assert.Equal(2, _t.Console.Entries.Count(e => e.Type == LogType.Warning && e.Message.Contains("not 0 to 35", StringComparison.Ordinal)));
        _control.SetScale(Vector3.One);
        Assert.Equal(Vector3.One, _control.Transform.LocalScale);
    }
}

/*
 * Checks that pointer clicks reach a Button's OnClick event, and how that event treats its
 * listeners. The constructor builds a canvas with one centred button, counts clicks through
 * CountClick, installs a ManualPointer and runs a frame. Pointer tests queue a click and then step
 * the host before checking the count, while listener tests call Press directly and need no frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly ManualPointer _pointer;
    private readonly Button _button;
    private int _clicks;

    public ButtonTests()
    {
        // Set before the canvas is made, so its scale is settled when the button is placed.
        Screen.SetSize(540, 960);
        var canvas = UiTestKit.Canvas();
        _button = UiTestKit.Image(canvas, "OK", 200, 80).SceneObject.AddComponent<Button>();
        _button.OnClick.AddListener(CountClick);
        _pointer = new ManualPointer().Install();
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A named method, not a lambda, so that RemoveListener can be given an equal delegate later.
    /// </summary>
    private void CountClick() => _clicks++;

    [Fact]
    public void A_click_on_the_button_raises_on_click_once()
    {
        _pointer.Click(_button.Transform as RectTransform ?? throw new InvalidOperationException());
        _t.Step();

        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_click_on_a_label_inside_reaches_the_button()
    {
        // The label covers the middle of the button, so a click at the centre lands on the child
        // and must be passed up to its parent.
        UiTestKit.Image(_button, "label", 100, 40);

        _pointer.Click(Vector2.Zero);
        _t.Step();

        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_non_interactable_button_or_one_under_a_closed_group_does_not_click()
    {
        _button.Interactable = false;
        _pointer.Click(Vector2.Zero);
        _t.Step();
        Assert.Equal(0, _clicks);

        _button.Interactable = true;
        // The button's own flag is true again, so the group alone must block the click and put the
        // button in the Disabled state.
        var group = _button.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        _t.Step();
        _pointer.Click(Vector2.Zero);
        _t.Step();
        Assert.Equal(0, _clicks);
        Assert.Equal(SelectionState.Disabled, _button.CurrentSelectionState);
    }

    [Fact]
    public void Listeners_can_be_removed_one_by_one_or_all_at_once()
    {
        var other = 0;
        void CountOther() => other++;
        _button.OnClick.AddListener(CountOther);

        // The first press reaches both listeners, the second only CountOther, and the third none,
        // which gives 1 and 2.
        _button.Press();
        _button.OnClick.RemoveListener(CountClick);
        _button.Press();
        _button.OnClick.RemoveAllListeners();
        _button.Press();

        Assert.Equal(1, _clicks);
        Assert.Equal(2, other);
        Assert.Equal(0, _button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_later_listeners_still_run()
    {
        _button.OnClick.RemoveAllListeners();
        // Added ahead of CountClick, so the count of 1 shows that the exception did not stop the
        // listeners after it.
        _button.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        _button.OnClick.AddListener(CountClick);

        _button.Press();

        Assert.Equal(1, _clicks);
        Assert.Contains(_t.Console.Entries, e => e.Type == LogType.Exception && e.Message.Contains("listener failed"));
    }
}

/*
 * Simulates a touch on one button and checks which listener callbacks come, in what order and
 * after how many frames. The constructor builds the canvas, button and pointer, and Record makes
 * each callback add its name to _calls, which most tests compare as a whole sequence.
 * PressOnButton, Release, ClickButton and MoveTo set the pointer and then step one frame, in which
 * the callbacks arrive. Hold lets frames pass with the pointer unchanged; the frame of the press
 * itself does not count towards the long press time.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Shell.Tests.ui;

/// <summary>A person touching one button with a listener on it, frame by frame at 60 frames a second.</summary>
public sealed class UIEventListenerTests : IDisposable
{
    private const int FramesPerSecond = 60;
    /// <summary>
    /// A canvas point 600 units from the button's centre, far beyond its half height of 40.
    /// </summary>
    private static readonly Vector2 Off = new(0, 600);

    private readonly TestHost _t = new();
    private readonly ManualPointer _pointer;
    private readonly Image _button;
    private readonly UIEventListener _listener;
    private readonly List<string> _calls = new();

    public UIEventListenerTests()
    {
        Screen.SetSize(540, 960);
        var canvas = UiScene.Canvas();
        _button = UiScene.Image(canvas.Transform, "button", 200, 80);
        _listener = UIEventListener.Get(_button);
        Record(_listener);
        _pointer = new ManualPointer().Install();
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_press_released_after_half_a_second_clicks_and_never_long_presses()
    {
        PressOnButton();
        Hold(0.5);
        Release();
        // Waiting on after the release shows that the pending long press was dropped; otherwise it
        // would come about 30 frames into this hold.
        Hold(1.5);

        Assert.Equal(["Enter", "Down", "Up", "Click"], _calls);
    }

    [Fact]
    public void A_press_held_for_a_second_long_presses_once_and_its_release_does_not_click()
    {
        PressOnButton();
        // The wait is exact to the frame: 59 frames after the press are too few, and the next one,
        // the 60th, fires.
        HoldFrames(FramesPerSecond - 1);
        Assert.DoesNotContain("LongPress", _calls);

        HoldFrames(1);
        Assert.Equal(["Enter", "Down", "LongPress"], _calls);

        // A further second shows that the long press does not repeat while the button is held.
        Hold(1.0);
        Release();
        Assert.Equal(["Enter", "Down", "LongPress", "Up"], _calls);

        _t.Step();
        // An ordinary click afterwards shows that only the long touch lost its click. No second
        // Enter is expected, because the pointer has stayed on the button.
        ClickButton();
        Assert.Equal(["Enter", "Down", "LongPress", "Up", "Down", "Up", "Click"], _calls);
    }

    [Fact]
    public void One_click_gives_down_up_and_click_in_the_same_frame()
    {
        var frames = new List<string>();
        // These setters replace the recorders from the constructor, so the frame numbers go to the
        // local list and not to _calls.
        _listener.SetOnDown(() => frames.Add($"Down@{Time.FrameCount}"));
        _listener.SetOnUp(() => frames.Add($"Up@{Time.FrameCount}"));
        _listener.SetOnClick(() => frames.Add($"Click@{Time.FrameCount}"));
        // The count is read before ClickButton steps, so the events belong to the next frame.
        var frame = Time.FrameCount + 1;

        ClickButton();

        Assert.Equal([$"Down@{frame}", $"Up@{frame}", $"Click@{frame}"], frames);
    }

    [Theory]
    [InlineData("before the press")]
    [InlineData("during the wait")]
    public void With_long_press_disabled_a_held_press_never_long_presses_and_its_release_clicks(string when)
    {
        if (when == "before the press")
        {
            _listener.SetLongPressEnabled(false);
        }
        PressOnButton();
        Hold(0.5);
        // In the second case this comes 30 frames into a running wait and must cancel it. As no
        // long press happened, the late release still counts as a click.
        _listener.SetLongPressEnabled(false);
        Hold(2.0);
        Release();

        Assert.Equal(["Enter", "Down", "Up", "Click"], _calls);
    }

    [Fact]
    public void A_press_that_moves_off_before_a_second_exits_and_never_long_presses()
    {
        PressOnButton();
        Hold(0.5);
        // Leaving ends the wait for good. The release away from the button still gives Up, since
        // the press began there, but no Click.
        MoveTo(Off);
        Hold(1.5);
        Release();

        Assert.Equal(["Enter", "Down", "Exit", "Up"], _calls);
    }

    [Fact]
    public void Sliding_off_and_back_after_a_long_press_still_swallows_the_click()
    {
        PressOnButton();
        Hold(1.0);
        MoveTo(Off);
        Hold(0.5);
        // The pointer is over the button again, so the release would click were it not for the
        // long press earlier in the same touch.
        MoveTo(Vector2.Zero);
        Release();

        Assert.Equal(["Enter", "Down", "LongPress", "Exit", "Enter", "Up"], _calls);

        // Leaving after the release ends the touch as before.
        MoveTo(Off);
        _t.Step();
        ClickButton();
        Assert.Equal(["Enter", "Down", "LongPress", "Exit", "Enter", "Up", "Exit", "Enter", "Down", "Up", "Click"], _calls);
    }

    [Fact]
    public void A_new_long_press_time_leaves_the_running_wait_alone_and_applies_to_the_next_press()
    {
        PressOnButton();
        Hold(0.5);
        // The running wait keeps the time it started with: 30 frames before this call and 30 after
        // it make the old one second.
        _listener.SetLongPressTime(2);
        HoldFrames(FramesPerSecond / 2);
        Assert.Equal(["Enter", "Down", "LongPress"], _calls);
        Release();
        _calls.Clear();

        PressOnButton();
        // With the new time of two seconds, 119 frames are too few and the 120th fires. The list
        // starts with Down because the pointer never left the button.
        HoldFrames(2 * FramesPerSecond - 1);
        Assert.Equal(["Down"], _calls);
        HoldFrames(1);
        Assert.Equal(["Down", "LongPress"], _calls);
    }

    [Fact]
    public void With_the_time_scale_at_zero_a_long_press_never_fires()
    {
        // The wait runs on scaled time, so at zero it stands still however many frames pass, and
        // the release then gives a normal click.
        Time.TimeScale = 0f;

        PressOnButton();
        Hold(5.0);
        Release();

        Assert.Equal(["Enter", "Down", "Up", "Click"], _calls);
    }

    [Fact]
    public void A_button_hidden_while_held_does_not_long_press_when_it_shows_again()
    {
        PressOnButton();
        Hold(0.5);
        _button.SceneObject.SetActive(false);
        Hold(0.2);
        _button.SceneObject.SetActive(true);
        // These 90 frames are longer than the whole long press time, so a wait that resumed or
        // began anew on showing would be caught.
        Hold(1.5);

        Assert.DoesNotContain("LongPress", _calls);
    }

    [Fact]
    public void A_destroyed_listener_forgets_its_callbacks_and_its_pending_long_press()
    {
        var longPresses = 0;
        _listener.SetOnLongPress(() => longPresses++);
        PressOnButton();
        Hold(0.5);

        EngineObject.Destroy(_listener);
        _t.Step();
        Hold(1.5);

        Assert.Equal(0, longPresses);
        // The C# object outlives the destroy, so its fields can still be read, and they must have
        // been cleared.
        Assert.Null(_listener.onClick);
        Assert.Null(_listener.onLongPress);
        Assert.Empty(_t.Console.Entries);
    }

    [Fact]
    public void A_press_reaches_the_decorations_and_the_pressed_selectable_until_the_release()
    {
        var element = UiScene.Node(_button.Transform.Parent, "element", 200, 80, 0, -300);
        // The element stays inactive until the decorations are assigned, because the listener sets
        // them up when it wakes.
        element.SceneObject.SetActive(false);
        var normal = UiScene.Image(element, "normal", 200, 80);
        var select = UiScene.Image(element, "select", 200, 80);
        var hit = element.SceneObject.AddComponent<Image>();
        var selectable = element.SceneObject.AddComponent<Button>();
        var listener = element.SceneObject.AddComponent<UIEventListener>();
        listener._normal = normal;
        listener._select = select;
        element.SceneObject.SetActive(true);
        // The test adds no Selectable to either decoration; the waking listener does. It also
        // turns off their raycast targets, so the press lands on the element's own image.
        var normalSelectable = normal.GetComponent<Selectable>()!;
        var selectSelectable = select.GetComponent<Selectable>()!;
        Assert.False(normal.RaycastTarget);
        Assert.False(select.RaycastTarget);
        Assert.True(hit.RaycastTarget);

        MoveTo(new Vector2(0, -300));
        _pointer.Press();
        _t.Step();
        Assert.True(normalSelectable.IsPointerDown);
        Assert.True(selectSelectable.IsPointerDown);
        Assert.Same(selectable, listener.currentSelectable);

        Release();
        Assert.False(normalSelectable.IsPointerDown);
        Assert.False(selectSelectable.IsPointerDown);
        Assert.False(selectable.IsPointerDown);
        Assert.Null(listener.currentSelectable);
        Assert.Empty(_t.Console.Entries);
    }

    [Fact]
    public void Without_a_normal_decoration_nothing_is_changed_or_forwarded()
    {
        var element = UiScene.Node(_button.Transform.Parent, "element", 200, 80, 0, -300);
        element.SceneObject.SetActive(false);
        var select = UiScene.Image(element, "select", 200, 80);
        element.SceneObject.AddComponent<Image>();
        element.SceneObject.AddComponent<UIEventListener>()._select = select;
        element.SceneObject.SetActive(true);

        // The select image is assigned but the normal one is not, and that alone makes the
        // listener leave both its raycast target and its components untouched.
        Assert.True(select.RaycastTarget);
        Assert.Null(select.GetComponent<Selectable>());
    }

    [Fact]
    public void A_listener_with_only_a_normal_decoration_forwards_to_it_alone()
    {
        var element = UiScene.Node(_button.Transform.Parent, "element", 200, 80, 0, -300);
        element.SceneObject.SetActive(false);
        var normal = UiScene.Image(element, "normal", 200, 80);
        element.SceneObject.AddComponent<Image>();
        // The select field stays null here, which must neither stop the forwarding nor log
        // anything.
        var listener = element.SceneObject.AddComponent<UIEventListener>();
        listener._normal = normal;
        element.SceneObject.SetActive(true);

        MoveTo(new Vector2(0, -300));
        _pointer.Press();
        _t.Step();

        Assert.True(normal.GetComponent<Selectable>()!.IsPointerDown);
        Assert.Empty(_t.Console.Entries);
    }

    private void Record(UIEventListener listener)
    {
        listener.SetOnEnter(() => _calls.Add("Enter"));
        listener.SetOnExit(() => _calls.Add("Exit"));
        listener.SetOnDown(() => _calls.Add("Down"));
        listener.SetOnUp(() => _calls.Add("Up"));
        listener.SetOnClick(() => _calls.Add("Click"));
        listener.SetOnLongPress(() => _calls.Add("LongPress"));
    }

    /// <summary>
    /// Moving and pressing happen before the same step, so Enter and Down arrive in one frame, in
    /// that order.
    /// </summary>
    private void PressOnButton()
    {
        _pointer.MoveTo(_button.RectTransform);
        _pointer.Press();
        _t.Step();
    }

    private void Release()
    {
        _pointer.Release();
        _t.Step();
    }

    /// <summary>
    /// Press and release both fall into the single step, so Down, Up and Click come together.
    /// </summary>
    private void ClickButton()
    {
        _pointer.Click(_button.RectTransform);
        _t.Step();
    }

    private void MoveTo(Vector2 canvasPoint)
    {
        _pointer.MoveTo(canvasPoint);
        _t.Step();
    }

    /// <summary>
    /// Rounds before the cast, because a cast alone drops the fraction and a product just under 12
    /// would lose a frame; 0.2 s gives 12 frames.
    /// </summary>
    private void Hold(double seconds) => HoldFrames((int)Math.Round(seconds * FramesPerSecond));

    private void HoldFrames(int frames) => _t.StepFrames(frames);
}

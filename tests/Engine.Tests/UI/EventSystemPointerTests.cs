/*
 * Checks how scripted pointer input becomes enter, exit, down, up and click events on UI objects.
 * The constructor fixes a 540 x 960 screen, builds a canvas and installs a ManualPointer; a test
 * then queues moves, presses and releases, which take effect at the next _t.Step(). Target
 * attaches PointerJournal components that write to one shared list, so the order of events across
 * several objects is compared as a whole. Pointer positions are given from the canvas centre,
 * while the event data holds screen pixels.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class EventSystemPointerTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Canvas _canvas;
    private readonly ManualPointer _pointer;
    private readonly List<string> _journal = new();

    public EventSystemPointerTests()
    {
        Screen.SetSize(540, 960);
        _canvas = UiTestKit.Canvas();
        _pointer = new ManualPointer().Install();
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Centres a square image at (x, y) in its parent. The default size of 100 reaches 50 units to
    /// either side, so targets at -200 and 200 leave a gap between them.
    /// </summary>
    private PointerJournal Target(Component parent, string name, float x, float y, float size = 100)
    {
        var journal = UiTestKit.Image(parent, name, size, size, x, y).SceneObject.AddComponent<PointerJournal>();
        journal.Journal = _journal;
        return journal;
    }

    [Fact]
    public void A_click_gives_enter_down_up_and_click_in_one_frame()
    {
        Target(_canvas, "A", 0, 0).WithFrames = true;
        // Taken before the step, which advances the frame count: the events carry the number of
        // the frame about to run.
        var frame = Time.FrameCount + 1;

        _pointer.Click(Vector2.Zero);
        _t.Step();

        Assert.Equal([$"A.Enter@{frame}", $"A.Down@{frame}", $"A.Up@{frame}", $"A.Click@{frame}"], _journal);
    }

    [Fact]
    public void A_press_held_over_frames_clicks_in_the_frame_of_the_release()
    {
        var a = Target(_canvas, "A", 0, 0);
        a.WithFrames = true;

        _pointer.MoveTo(Vector2.Zero);
        _pointer.Press();
        _t.Step();
        _t.StepFrames(3);
        var release = Time.FrameCount + 1;
        _pointer.Release();
        _t.Step();

        // Counted from the end, because the enter and down of the earlier frames come first in the
        // journal.
        Assert.Equal($"A.Up@{release}", _journal[^2]);
        Assert.Equal($"A.Click@{release}", _journal[^1]);
    }

    [Fact]
    public void Releasing_over_another_object_clicks_nothing()
    {
        Target(_canvas, "A", -200, 0);
        Target(_canvas, "B", 200, 0);

        _pointer.MoveTo(new Vector2(-200, 0));
        _pointer.Press();
        _t.Step();
        _pointer.MoveTo(new Vector2(200, 0));
        _t.Step();
        _pointer.Release();
        _t.Step();

        // The up goes to A, which took the press, although the pointer is over B by then. B gets
        // neither an up nor a click.
        Assert.Equal(["A.Enter", "A.Down", "A.Exit", "B.Enter", "A.Up"], _journal);
    }

    [Fact]
    public void Moving_back_before_the_release_still_clicks()
    {
        Target(_canvas, "A", -200, 0);
        Target(_canvas, "B", 200, 0);

        _pointer.MoveTo(new Vector2(-200, 0));
        _pointer.Press();
        // Both moves are queued before the single step, and the journal still shows B entered and
        // left: the moves are played in order, not reduced to the last position.
        _pointer.MoveTo(new Vector2(200, 0));
        _pointer.MoveTo(new Vector2(-200, 0));
        _pointer.Release();
        _t.Step();

        Assert.Equal(["A.Enter", "A.Down", "A.Exit", "B.Enter", "B.Exit", "A.Enter", "A.Up", "A.Click"], _journal);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_with_a_handler()
    {
        var parent = Target(_canvas, "Parent", 0, 0, size: 300);
        // A plain image child without handlers, on top of its parent.
        UiTestKit.Image(parent, "child", 100, 100);

        _pointer.Click(Vector2.Zero);
        _t.Step();

        Assert.Equal(["Parent.Enter", "Parent.Down", "Parent.Up", "Parent.Click"], _journal);
        // After the release PointerPress is cleared but LastPress stays. LastPress names the
        // object that handled the press, PointerEnter the graphic actually hit, so the two differ
        // when an event bubbles.
        Assert.Null(EventSystem.Pointer!.PointerPress);
        Assert.Equal("Parent", EventSystem.Pointer.LastPress!.Name);
        Assert.Equal("child", EventSystem.Pointer.PointerEnter!.Name);
    }

    [Fact]
    public void Enter_and_exit_stop_at_the_common_ancestor()
    {
        // P spans -200 to 200, L -150 to -50 and R 50 to 150. Going from L to R stays inside P, so
        // P gets no exit until the pointer reaches 500.
        var parent = Target(_canvas, "P", 0, 0, size: 400);
        Target(parent, "L", -100, 0);
        Target(parent, "R", 100, 0);

        _pointer.MoveTo(new Vector2(-100, 0));
        _t.Step();
        _pointer.MoveTo(new Vector2(100, 0));
        _t.Step();
        _pointer.MoveTo(new Vector2(500, 0));
        _t.Step();

        Assert.Equal(["L.Enter", "P.Enter", "L.Exit", "R.Enter", "R.Exit", "P.Exit"], _journal);
        Assert.Empty(EventSystem.Pointer!.Hovered);
    }

    [Fact]
    public void The_down_handler_sees_the_new_press()
    {
        var a = UiTestKit.Image(_canvas, "A", 100, 100).SceneObject.AddComponent<PressProbe>();

        _pointer.Click(Vector2.Zero);
        _t.Step();

        Assert.Equal("A", a.PressAtDown);
        // The pointer's zero is the canvas centre, which is pixel (540 / 2, 960 / 2) on the
        // screen.
        Assert.Equal(new Vector2(270, 480), a.PressPositionAtDown);
        Assert.Equal(1, a.ClickCountAtDown);
    }

    [Fact]
    public void Quick_repeated_presses_count_clicks()
    {
        var a = UiTestKit.Image(_canvas, "A", 100, 100).SceneObject.AddComponent<PressProbe>();

        _pointer.Click(Vector2.Zero);
        _t.Step();
        _pointer.Click(Vector2.Zero);
        _t.Step();
        Assert.Equal(2, a.ClickCountAtDown);

        // Thirty idle frames end the series, so the next press counts from 1 again instead of
        // reaching 3.
        _t.StepFrames(30);
        _pointer.Click(Vector2.Zero);
        _t.Step();
        Assert.Equal(1, a.ClickCountAtDown);
    }

    [Fact]
    public void Code_can_send_an_event_to_an_object_directly()
    {
        var a = Target(_canvas, "A", 0, 0);
        var data = new PointerEventData { Position = new Vector2(1, 2) };

        Assert.True(EventSystem.Execute(a.SceneObject, data, PointerEventKind.PointerDown));
        // The canvas object has no down handler, so Execute returns false and nothing is added to
        // the journal.
        Assert.False(EventSystem.Execute(_canvas.SceneObject, data, PointerEventKind.PointerDown));
        Assert.Equal(["A.Down"], _journal);
        // The leaf handles nothing itself; the search climbs to its parent A, which handles
        // clicks.
        Assert.Same(a.SceneObject, EventSystem.GetEventHandler(UiTestKit.Node(a, "leaf", 1, 1).SceneObject, PointerEventKind.PointerClick));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_run()
    {
        var a = Target(_canvas, "A", 0, 0);
        // The thrower is added between two journals on the same object. Two A.Click entries
        // therefore mean that the exception stopped neither of them.
        a.SceneObject.AddComponent<Thrower>();
        a.SceneObject.AddComponent<PointerJournal>().Journal = _journal;

        _pointer.Click(Vector2.Zero);
        _t.Step();

        Assert.Equal(2, _journal.Count(e => e == "A.Click"));
        Assert.Contains(_t.Console.Entries, e => e.Type == LogType.Exception && e.Message.Contains("boom"));
    }

    [Fact]
    public void Objects_moving_under_a_still_pointer_get_enter_and_exit()
    {
        var a = Target(_canvas, "A", 0, 0);
        _pointer.MoveTo(new Vector2(300, 0));
        _t.Step();

        // The object now spans 250 to 350, around the pointer at 300, so the hit must be looked up
        // again even in a frame without pointer input.
        a.Transform.LocalPosition = new Vector3(300, 0, 0);
        _t.Step();
        a.SceneObject.SetActive(false);
        _t.Step();

        // Deactivating the object adds no A.Exit to the journal; the pointer just forgets it, as
        // the two checks below show.
        Assert.Equal(["A.Enter"], _journal);
        Assert.Null(EventSystem.Pointer!.PointerEnter);
        Assert.Empty(EventSystem.Pointer.Hovered);
    }

    /// <summary>
    /// Copies the event data while the down handler runs. A click presses and releases within one
    /// step and PointerPress is null afterwards, so reading it after the step would be too late.
    /// </summary>
    public sealed class PressProbe : Behaviour, IPointerDownHandler
    {
        public string? PressAtDown { get; private set; }

        public Vector2 PressPositionAtDown { get; private set; }

        public int ClickCountAtDown { get; private set; }

        public void OnPointerDown(PointerEventData eventData)
        {
            PressAtDown = eventData.PointerPress?.Name;
            PressPositionAtDown = eventData.PressPosition;
            ClickCountAtDown = eventData.ClickCount;
        }
    }

    public sealed class Thrower : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }
}

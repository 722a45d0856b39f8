/*
 * Checks how a vertical scroll area answers dragging, letting go and the wheel, judged by the
 * content's anchored Y. The constructor pins the content to the top of the view, so Y is the
 * distance scrolled: 0 at the start and 2000 - 600 = 1400 at the end. A simulated pointer supplies
 * the input, and Drag leaves it pressed, so a test that wants a glide or a spring back must
 * release it. Motion that takes several frames is awaited with StepUntil, which has a frame limit.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A 400×600 scroll area over content 2000 high; the canvas is at half scale, so pointer moves are canvas units.</summary>
public sealed class ScrollRectTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly ScrollViewKit _kit = new();
    private readonly ManualPointer _pointer = new ManualPointer().Install();

    public ScrollRectTests()
    {
        // Anchors and pivot sit on the top edge and the width stretches with the view, so a
        // SizeDelta of (0, 2000) means the view's width and 2000 of height.
        _kit.Content.AnchorMin = new Vector2(0, 1);
        _kit.Content.AnchorMax = Vector2.One;
        _kit.Content.Pivot = new Vector2(0.5f, 1);
        _kit.Content.SizeDelta = new Vector2(0, 2000);
        _kit.Content.AnchoredPosition = Vector2.Zero;
        // Gives the scroll area a frame with this content before a test sends input.
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    private float Y => _kit.Content.AnchoredPosition.Y;

    /// <summary>
    /// Moves 50 sideways as well, so a scroll area that wrongly followed the other axis would show
    /// it in X. The step count sets the distance per step: 200 in 4 steps is 50 each.
    /// </summary>
    private void Drag(float fromY, float toY, int steps = 4)
    {
        _pointer.MoveTo(new Vector2(0, fromY));
        _pointer.Press();
        _pointer.DragTo(new Vector2(50, toY), steps);
        _t.Step();
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_on_the_scrolling_axis_only_and_takes_the_press_from_a_button()
    {
        var button = UiTestKit.Image(_kit.Content, "Button", 400, 100, 0, -100).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _t.Step();

        Drag(-50, 150);

        // The drag begins at the first step past the threshold (50 of the 200), and follows the pointer from there.
        Assert.Equal(new Vector2(0, 150), _kit.Content.AnchoredPosition);
        _pointer.Release();
        _t.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Let_go_while_moving_the_content_glides_on_slowing_down_until_it_stops()
    {
        Drag(-200, 0, steps: 8);
        _pointer.Release();
        _t.Step();
        // Read a frame after the release, so the later comparisons measure the glide and not the
        // drag.
        var released = Y;

        _t.Step();
        var after = Y;
        _t.StepUntil(() => _kit.ScrollRect.Velocity == Vector2.Zero, maxFrames: 600, what: "the glide to stop");

        Assert.True(after > released, $"{after} after {released}");
        // More than 50 further after the second reading, so the content must really glide and not
        // just finish a last step.
        Assert.True(Y > after + 50, $"{Y} after {after}");
        Assert.True(Y <= 1400f, $"stays inside: {Y}");
    }

    [Fact]
    public void Pulled_past_the_start_the_content_resists_and_springs_back_when_let_go()
    {
        Drag(0, -200);

        // 150 of pull (after the first step) over a view of 600 gives 600 × (1 − 1 / (150 × 0.55 / 600 + 1)) ≈ 72.53.
        Assert.Equal(-72.53f, Y, 0.01f);

        _pointer.Release();
        // Waits for exactly 0, so the spring has to land on the edge and not merely approach it.
        _t.StepUntil(() => Y == 0f, maxFrames: 300, what: "the spring to bring the content back");
    }

    [Fact]
    public void Clamped_content_stops_at_the_edges()
    {
        _kit.ScrollRect.MovementType = ScrollMovementType.Clamped;
        Drag(0, -200);
        Assert.Equal(0f, Y);

        // Starts 50 short of the end. The next drag would carry the content about 150 further, to
        // 1500, but it must stop at 1400.
        _kit.ScrollRect.SetContentAnchoredPosition(new Vector2(0, 1350));
        _pointer.Release();
        _t.Step();
        Drag(-100, 100);
        Assert.Equal(1400f, Y);
    }

    /// <summary>
    /// One notch is worth 80, so -3 settles at 240. Two notches the other way push past the start,
    /// and the content must return to 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 80f)]
    [InlineData(-3f, 240f)]
    [InlineData(2f, 0f)]
    public void The_wheel_moves_the_content_a_step_a_notch_towards_the_end_when_turned_back(float notches, float settled)
    {
        _pointer.MoveTo(new Vector2(0, 0));
        _pointer.Scroll(notches);
        _t.Step();

        // Past the start the spring already pulls back in the same frame.
        Assert.Equal(notches < 0 ? -notches * 80f : Y, Y);
        // Turned forward, the content only has to be past the start here, since the spring has
        // already taken back part of the distance.
        Assert.True(notches < 0 || Y < 0f);
        _t.StepUntil(() => _kit.ScrollRect.Velocity == Vector2.Zero && Y == settled, maxFrames: 300, what: "the content to settle");
    }

    [Fact]
    public void The_wheel_outside_the_area_moves_nothing()
    {
        // The area reaches 300 above the centre, so 400 is on the canvas but outside it.
        _pointer.MoveTo(new Vector2(0, 400));
        _pointer.Scroll(-1);
        _t.Step();

        Assert.Equal(0f, Y);
    }
}

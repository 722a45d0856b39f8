/*
 * Checks how a Selectable turns pointer state into a tint on the Image beside it. The constructor
 * builds one 100 x 100 image with a zero fade, so a tint reaches its target at once; the fade test
 * puts a duration back. Pointer changes made through ManualPointer take effect at the next step,
 * while events sent through EventSystem.Execute act within the call.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SelectableTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly ManualPointer _pointer;
    private readonly Image _image;
    private readonly Selectable _selectable;
    private readonly ColorBlock _colors = ColorBlock.Default with { FadeDuration = 0f };

    public SelectableTests()
    {
        Screen.SetSize(540, 960);
        var canvas = UiTestKit.Canvas();
        _image = UiTestKit.Image(canvas, "knob", 100, 100);
        _selectable = _image.SceneObject.AddComponent<Selectable>();
        _selectable.Colors = _colors;
        _pointer = new ManualPointer().Install();
        // One step runs before the tests so that they start from a settled, unhovered state.
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_target_graphic_defaults_to_the_graphic_on_the_object()
    {
        Assert.Same(_image, _selectable.TargetGraphic);
        Assert.Equal(Color.White, _image.TintColor);
    }

    [Fact]
    public void Pointer_down_and_up_drive_the_pressed_look()
    {
        _pointer.MoveTo(Vector2.Zero);
        _t.Step();
        Assert.Equal(SelectionState.Highlighted, _selectable.CurrentSelectionState);
        Assert.Equal(_colors.HighlightedColor, _image.TintColor);

        _pointer.Press();
        _t.Step();
        Assert.Equal(SelectionState.Pressed, _selectable.CurrentSelectionState);
        Assert.Equal(_colors.PressedColor, _image.TintColor);

        _pointer.Release();
        // Release and move land in the same step. At x = 400 the pointer is outside the image, so
        // the state drops to Normal and not back to Highlighted.
        _pointer.MoveTo(new Vector2(400, 0));
        _t.Step();
        Assert.Equal(SelectionState.Normal, _selectable.CurrentSelectionState);
        Assert.Equal(Color.White, _image.TintColor);
    }

    [Fact]
    public void A_forwarded_pointer_down_presses_a_selectable_without_a_raycast()
    {
        // With raycasts off the pointer cannot find the image, so the press can come only from the
        // direct call.
        _image.RaycastTarget = false;
        var data = new PointerEventData();

        EventSystem.Execute(_selectable.SceneObject, data, PointerEventKind.PointerDown);
        Assert.True(_selectable.IsPointerDown);
        Assert.Equal(_colors.PressedColor, _image.TintColor);

        EventSystem.Execute(_selectable.SceneObject, data, PointerEventKind.PointerUp);
        Assert.False(_selectable.IsPointerDown);
    }

    [Fact]
    public void The_tint_fades_over_the_fade_duration_in_unscaled_time()
    {
        _selectable.Colors = ColorBlock.Default with { FadeDuration = 0.1f };
        // Scaled time stands still at 0, so a fade that used it would never leave white.
        Time.TimeScale = 0f;
        _pointer.MoveTo(Vector2.Zero);
        _pointer.Press();
        // Three frames at 1/60 s make 0.05 s, half the fade. The four after it bring the total to
        // about 0.117 s, past the end, where the tint must stop at the pressed colour.
        _t.StepFrames(3);

        var halfway = Color.Lerp(Color.White, ColorBlock.Default.PressedColor, 0.5f);
        Assert.Equal(halfway.R, _image.TintColor.R, 3);

        _t.StepFrames(4);
        Assert.Equal(ColorBlock.Default.PressedColor, _image.TintColor);
    }

    [Fact]
    public void The_tint_multiplies_the_drawn_vertex_colours()
    {
        _selectable.Interactable = false;
        var vertex = UiSystem.BuildDrawList().Vertices[0];

        // The image's own colour is left at its default, so the product is the disabled colour
        // itself, converted to the vertex format.
        Assert.Equal(Color32.From(_colors.DisabledColor), vertex.Color);
    }
}

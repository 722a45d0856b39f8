/*
 * Checks Slider from value to visuals and from pointer to value, on a 400 x 40 slider with a fill
 * and a handle. Setting a value clamps it, rounds it if asked, moves the anchors of both rects and
 * notifies the listener, which records into _changes. The constructor must finish the hierarchy
 * before it assigns the rects. The range is 0 to 1 unless a test raises MaxValue.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Slider _slider;
    private readonly RectTransform _fill;
    private readonly RectTransform _handle;
    private readonly List<float> _changes = new();

    public SliderTests()
    {
        Screen.SetSize(540, 960);
        var canvas = UiTestKit.Canvas();
        var root = UiTestKit.Image(canvas, "Slider", 400, 40);
        _slider = root.SceneObject.AddComponent<Slider>();
        var fillArea = Stretched(root, "Fill Area");
        _fill = Stretched(fillArea, "Fill");
        _fill.With<Image>();
        var handleArea = Stretched(root, "Handle Slide Area");
        // The handle has a width but no height of its own: the slider sets its anchors to span the
        // area from bottom to top.
        _handle = UiTestKit.Node(handleArea, "Handle", 20, 0);
        _handle.With<Image>();
        _slider.FillRect = _fill;
        _slider.HandleRect = _handle;
        // Subscribing last keeps anything raised during set-up out of the recorded changes.
        _slider.OnValueChanged.AddListener(_changes.Add);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Zero size with anchors at opposite corners makes the child cover its parent exactly, so
    /// anchor fractions translate straight into parts of the 400 units.
    /// </summary>
    private static RectTransform Stretched(Component parent, string name)
    {
        var rect = UiTestKit.Node(parent, name, 0, 0);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        return rect;
    }

    [Theory]
    [InlineData(false, 15f, 10f)]
    [InlineData(false, -3f, 0f)]
    [InlineData(false, 3.6f, 3.6f)]
    [InlineData(true, 3.6f, 4f)]
    [InlineData(true, 3.4f, 3f)]
    public void The_value_is_clamped_to_the_range_and_rounded_for_whole_numbers(bool wholeNumbers, float set, float expected)
    {
        _slider.MaxValue = 10;
        _slider.WholeNumbers = wholeNumbers;

        _slider.Value = set;

        Assert.Equal(expected, _slider.Value);
    }

    [Fact]
    public void The_fill_stretches_to_the_value_and_the_handle_sits_on_it()
    {
        _slider.MaxValue = 10;

        _slider.Value = 2.5f;

        Assert.Equal(0.25f, _slider.NormalizedValue);
        Assert.Equal(Vector2.Zero, _fill.AnchorMin);
        Assert.Equal(new Vector2(0.25f, 1), _fill.AnchorMax);
        Assert.Equal(new Vector2(0.25f, 0), _handle.AnchorMin);
        Assert.Equal(new Vector2(0.25f, 1), _handle.AnchorMax);
        // The fill is 100 of the 400 units wide, from the left edge.
        Assert.Equal(new Rect(-200, -20, 100, 40), FillRectInSlider());
    }

    [Fact]
    public void Right_to_left_fills_from_the_right_edge()
    {
        _slider.Direction = SliderDirection.RightToLeft;

        // The fill runs from 1 - 0.25 = 0.75 to the right edge, and the handle sits on its moving
        // left edge.
        _slider.NormalizedValue = 0.25f;

        Assert.Equal(new Vector2(0.75f, 0), _fill.AnchorMin);
        Assert.Equal(Vector2.One, _fill.AnchorMax);
        Assert.Equal(0.75f, _handle.AnchorMin.X);
    }

    [Fact]
    public void A_filled_image_shows_the_value_as_its_fill_amount()
    {
        var image = _fill.SceneObject.GetComponent<Image>()!;
        image.Type = ImageType.Filled;

        _slider.Value = 0.4f;

        Assert.Equal(0.4f, image.FillAmount);
        // For a filled image the rect stays fully stretched and the fill amount carries the value;
        // shrinking the anchors as well would apply it twice.
        Assert.Equal(Vector2.One, _fill.AnchorMax);
    }

    [Fact]
    public void Changes_are_announced_once_and_quiet_sets_not_at_all()
    {
        _slider.Value = 0.5f;
        _slider.Value = 0.5f;
        _slider.SetValueWithoutNotify(0.7f);
        _slider.Value = 2f;

        // The repeated 0.5 and the quiet 0.7 leave no entry, and the 2 is announced as 1, after
        // clamping.
        Assert.Equal([0.5f, 1f], _changes);
        Assert.Equal(1f, _slider.Value);
    }

    [Fact]
    public void Pressing_and_dragging_on_the_slider_sets_the_value()
    {
        var pointer = new ManualPointer().Install();

        // Pointer positions are canvas units from the centre, so x = 100 lies 300 along the 400
        // wide slider, which gives 0.75.
        pointer.MoveTo(new Vector2(100, 0));
        pointer.Press();
        _t.Step();
        Assert.Equal(0.75f, _slider.Value);

        pointer.DragTo(new Vector2(-100, 0));
        _t.Step();
        Assert.Equal(0.25f, _slider.Value);

        // The drag goes on far outside the slider, and the value stops at the minimum.
        pointer.DragTo(new Vector2(-900, 0));
        pointer.Release();
        _t.Step();
        Assert.Equal(0f, _slider.Value);
        Assert.Equal(0.75f, _changes[0]);
        Assert.Equal(0f, _changes[^1]);
    }

    /// <summary>
    /// Two opposite corners define the box because nothing is rotated. Taking them back to the
    /// slider's local space removes the canvas scale, so the result is in canvas units.
    /// </summary>
    private Rect FillRectInSlider()
    {
        var corners = _fill.GetWorldCorners();
        RectTransformUtility.TryWorldToLocal(_slider.Transform, corners[0], out var a);
        RectTransformUtility.TryWorldToLocal(_slider.Transform, corners[2], out var b);
        return Rect.MinMax(a.X, a.Y, b.X, b.Y);
    }
}

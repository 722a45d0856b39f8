using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Shell.Tests.ui.guide;

public sealed class GuideControllerTests : GuideFixture
{
    private const float HalfDiagonal = 58.30952f;

    [Fact]
    public void A_circle_placement_puts_the_circle_material_on_the_mask_and_the_hole_on_the_target()
    {
        Controller.Guide(Canvas, Button.RectTransform, GuideType.Circle, TranslateType.Direct, 0f);

        Assert.Same(CircleMat, Mask.Material);
        Assert.Equal(HalfDiagonal, CircleMat.GetFloat("_Slider"), 3);
        Assert.Equal(new Vector4(200, 100, 0, 0), CenterOf(CircleMat));
        Assert.Equal(new Vector3(200, 100, 0), Controller.Center);
    }

    [Fact]
    public void A_rect_placement_writes_the_half_extents_and_its_shrink_shows_from_the_next_frame()
    {
        Controller.Guide(Canvas, Button.RectTransform, GuideType.Rect, 3f, 0.5f, TranslateType.Direct, 0f);

        Assert.Same(RectMat, Mask.Material);
        Assert.Equal((50f, 30f), (RectMat.GetFloat("_SliderX"), RectMat.GetFloat("_SliderY")));
        T.Step(Frame);
        Assert.Equal((130f, 78f), (RectMat.GetFloat("_SliderX"), RectMat.GetFloat("_SliderY")));
        T.StepFrames(4, Frame);
        Assert.Equal((50f, 30f), (RectMat.GetFloat("_SliderX"), RectMat.GetFloat("_SliderY")));
        Assert.Equal(new Vector3(200, 100, 0), Controller.Center);
    }

    [Fact]
    public void A_shrinking_circle_starts_at_twice_the_radius_and_reaches_it_in_the_frame_half_a_second_has_passed()
    {
        Controller.Guide(Canvas, Button.RectTransform, GuideType.Circle, 2f, 0.5f, TranslateType.Direct, 0f);
        Assert.Equal(2 * HalfDiagonal, CircleMat.GetFloat("_Slider"), 3);

        T.StepFrames(4, Frame);
        Assert.True(CircleMat.GetFloat("_Slider") > HalfDiagonal + 1f, "still shrinking after 0.4 s");
        T.Step(Frame);
        Assert.Equal(HalfDiagonal, CircleMat.GetFloat("_Slider"), 3);
        T.StepFrames(3, Frame);
        Assert.Equal(HalfDiagonal, CircleMat.GetFloat("_Slider"), 3);
    }

    [Fact]
    public void A_slow_move_is_halfway_at_half_time_and_ends_exactly_on_the_target()
    {
        CircleMat.SetVector("_Center", Vector4.Zero);

        Controller.Guide(Canvas, Button.RectTransform, GuideType.Circle, TranslateType.Slow, 1f);
        Assert.Equal(Vector4.Zero, CenterOf(CircleMat));

        T.StepFrames(5, Frame);
        var half = CenterOf(CircleMat);
        Assert.Equal(100f, half.X, 3);
        Assert.Equal(50f, half.Y, 3);
        T.StepFrames(5, Frame);
        Assert.Equal(new Vector4(200, 100, 0, 0), CenterOf(CircleMat));
        // Moved off, the hole stays where the move ended.
        CircleMat.SetVector("_Center", new Vector4(1, 2, 0, 0));
        T.Step(Frame);
        Assert.Equal(new Vector4(1, 2, 0, 0), CenterOf(CircleMat));
    }

    [Fact]
    public void A_move_and_a_shrink_of_no_time_end_at_the_next_step_even_a_step_of_no_time()
    {
        CircleMat.SetVector("_Center", Vector4.Zero);

        Controller.Guide(Canvas, Button.RectTransform, GuideType.Circle, 2f, 0f, TranslateType.Slow, 0f);
        T.Step(0d);

        Assert.Equal(new Vector4(200, 100, 0, 0), CenterOf(CircleMat));
        Assert.Equal(HalfDiagonal, CircleMat.GetFloat("_Slider"), 3);
    }

    [Fact]
    public void Without_a_target_the_hole_covers_the_2000_square_and_the_centre_is_not_written()
    {
        CircleMat.SetVector("_Center", new Vector4(7, 8, 0, 0));

        Controller.Guide(Canvas, null, GuideType.Circle, TranslateType.Direct, 0f);
        Controller.Guide(Canvas, null, GuideType.Rect, TranslateType.Direct, 0f);

        Assert.Equal(2828.427f, CircleMat.GetFloat("_Slider"), 2);
        Assert.Equal(new Vector4(7, 8, 0, 0), CenterOf(CircleMat));
        Assert.Equal((2000f, 2000f), (RectMat.GetFloat("_SliderX"), RectMat.GetFloat("_SliderY")));
    }

    [Fact]
    public void The_tweened_circle_starts_at_1200_each_time_and_a_second_call_replaces_the_running_tween()
    {
        Controller.TweenGuidCircle(Button.Transform, 80f, 1f);
        Assert.Equal(1200f, CircleMat.GetFloat("_Slider"));
        T.StepFrames(3, Frame);
        var midway = CircleMat.GetFloat("_Slider");
        Assert.InRange(midway, 81f, 1199f);

        Controller.TweenGuidCircle(Button.Transform, 70f, 1f);
        Assert.Equal(1200f, CircleMat.GetFloat("_Slider"));
        Assert.Equal(1, Tweens.ActiveCount);
        T.StepFrames(10, Frame);

        Assert.Equal(70f, CircleMat.GetFloat("_Slider"));
        Assert.Equal(new Vector4(200, 100, 0, 0), CenterOf(CircleMat));
        Assert.Equal(GuideType.Circle, Controller.guideType);
    }

    [Fact]
    public void The_tweened_rect_grows_in_from_the_overlays_size_to_the_targets_half_extents()
    {
        var overlay = Mask.RectTransform.Rect.Size;
        Assert.Equal(overlay, Rect.StartSize);

        Controller.TweenGuidRect(Button.Transform, new Vector2(999, 999), 0.5f);
        Assert.Equal((overlay.X, overlay.Y), (RectMat.GetFloat("_SliderX"), RectMat.GetFloat("_SliderY")));
        T.StepFrames(5, Frame);

        Assert.Same(RectMat, Mask.Material);
        Assert.Equal((50f, 30f), (RectMat.GetFloat("_SliderX"), RectMat.GetFloat("_SliderY")));
    }

    [Fact]
    public void Touches_pass_through_the_mask_before_any_placement_and_inside_the_target_but_not_beside_it()
    {
        var pointer = new ManualPointer(Canvas).Install();

        pointer.Click(new Vector2(200, 100));
        T.Step(Frame);
        Controller.Guide(Canvas, Button.RectTransform, GuideType.Circle, TranslateType.Direct, 0f);
        pointer.Click(new Vector2(240, 120));
        T.Step(Frame);
        pointer.Click(new Vector2(300, 100));
        T.Step(Frame);

        Assert.Equal(new[] { "button", "button", "mask" }, Clicks);
    }

    [Fact]
    public void A_target_destroyed_while_its_hole_moves_warns_once_and_the_hole_still_ends_its_move()
    {
        CircleMat.SetVector("_Center", Vector4.Zero);
        var pointer = new ManualPointer(Canvas).Install();
        Controller.Guide(Canvas, Button.RectTransform, GuideType.Circle, TranslateType.Slow, 1f);

        T.Step(Frame);
        EngineObject.DestroyImmediate(Button.SceneObject);
        T.StepFrames(12, Frame);
        pointer.Click(new Vector2(300, 100));
        T.Step(Frame);

        Assert.Single(T.Console.Entries, e => e.Type == LogType.Warning && e.Message.Contains("destroyed", StringComparison.Ordinal));
        Assert.Equal(new Vector4(200, 100, 0, 0), CenterOf(CircleMat));
        // No live target: the touch passes through the mask (nothing below it now).
        Assert.Empty(Clicks);
        Assert.Empty(T.Console.Errors);
    }

    [Theory]
    [InlineData(false, true, "mask 初始化失败!")]
    [InlineData(true, false, "材质未赋值!")]
    public void Waking_without_its_image_or_its_materials_fails_with_the_systems_message(bool withImage, bool withMaterials, string message)
    {
        var obj = new SceneObject("Broken", withRectTransform: true);
        obj.SetActive(false);
        if (withImage)
        {
            obj.AddComponent<Image>();
        }
        var controller = obj.AddComponent<GuideController>();
        if (withMaterials)
        {
            controller.circleMat = CircleMat;
            controller.rectMat = RectMat;
        }

        obj.SetActive(true);

        Assert.Contains(T.Console.Errors, e => e.Message.Contains(message, StringComparison.Ordinal));
    }
}

/*
 * Checks that Lua scripts can drive the number rolls, the art-font digits and the guide mask
 * through the real script host. Each test calls Host to get an initialised Lua environment, builds
 * its widgets in C#, hands them over as Lua globals and runs a chunk against them. Tweens advance
 * only while the test steps frames, so values can be read at the start, midway and at the end.
 * Results are read both from Lua and from the C# objects, which also covers how values convert on
 * the way back.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Shell.Tests.Scripting;

namespace Shell.Tests.ui;

/// <summary>The number rolls and the guide as the sample scripts drive them, in the real script host.</summary>
public sealed class RollAndGuideScriptTests : ScriptHostFixture
{
    /// <summary>
    /// Step length in the same unit as the script durations: a tween of 0.5 needs five frames, and
    /// three frames leave it unfinished.
    /// </summary>
    private const double Frame = 0.1d;

    /// <summary>
    /// Open has to come first so that Instance exists, and initialize has to run before the tests
    /// use LuaEnv.
    /// </summary>
    private LuaSvrManagerNew Host()
    {
        Open(Files(EntryScript()));
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();
        return host;
    }

    /// <summary>
    /// Returns the label on an inactive object, so a caller can add further components and a parent
    /// before activating it.
    /// </summary>
    private static Text Label(string name, string shown)
    {
        var obj = new SceneObject(name, withRectTransform: true);
        obj.SetActive(false);
        var label = obj.AddComponent<Text>();
        label.Content = shown;
        return label;
    }

    [Fact]
    public void The_scripts_roll_a_gold_label_through_LabelRunning_and_set_its_public_fields()
    {
        var host = Host();
        var label = Label("Gold", "金币");
        label.SceneObject.AddComponent<LabelRunning>();
        label.SceneObject.SetActive(true);
        host.LuaEnv!.SetGlobal("label", label);

        // SetValue with true shows 900 at once, whereas AddValue with false starts a roll:
        // GetValue already gives the target 1000 while GetRunningValue still gives 900.
        host.LuaEnv.DoString(
            "running = CS.LabelRunning.GetRunningScript(label)\n" +
            "running.RunTime = 0.5; running.RunningScale = 1.5; running.EaseType = CS.Engine.Tweening.EaseType.OutBack\n" +
            "running:SetValue(900, true)\n" +
            "running:AddValue(100, false)\n" +
            "target, shownAtStart = running:GetValue(), running:GetRunningValue()");
        // Three frames reach 0.3 of 0.5, so the number must lie strictly between 900 and 1000 with
        // the label enlarged to 1.5. Six more run well past the end.
        T.StepFrames(3, Frame);
        var midway = host.LuaEnv.DoString("return running:GetRunningValue(), running.Transform.LocalScale.X");
        T.StepFrames(6, Frame);

        Assert.Equal(new object?[] { 1000L, 900L }, host.LuaEnv.DoString("return target, shownAtStart"));
        Assert.InRange((long)midway[0]!, 901L, 999L);
        Assert.Equal(1.5d, (double)midway[1]!, 3);
        Assert.Equal("1000", label.Content);
        // Whole numbers come back from Lua as long and fractions as double; the enum set as
        // OutBack reads back as the number 26.
        Assert.Equal(new object?[] { 1000L, 0.5d, 26L },
            host.LuaEnv.DoString("return running:GetRunningValue(), running.RunTime, running.EaseType"));
        Assert.Empty(T.Console.Errors);
    }

    [Fact]
    public void The_scripts_roll_numbers_spell_art_font_digits_and_move_with_TweenControl()
    {
        var host = Host();
        var panel = new SceneObject("Panel", withRectTransform: true);
        var control = panel.AddComponent<TweenControl>();
        var label = Label("Count", "");
        label.Transform.SetParent(panel.Transform, worldPositionStays: false);
        label.SceneObject.SetActive(true);
        var digits = new SceneObject("Digits", withRectTransform: true);
        var font = digits.AddComponent<SimpleArtFontImage>();
        // Gives the font one child per digit, named "1_1", "2_1" and "3_1".
        foreach (var d in "123")
        {
            new SceneObject(d + "_1", withRectTransform: true).Transform.SetParent(digits.Transform, worldPositionStays: false);
        }
        host.LuaEnv!.SetGlobal("control", control);
        host.LuaEnv.SetGlobal("font", font);

        // All three tweens last 0.5 and run side by side, so the five frames below finish them
        // together.
        host.LuaEnv.DoString(
            "control:TweenToNumber(100, 0.5)\n" +
            "control:Moveto(CS.System.Numerics.Vector3(0, 0, 0), CS.System.Numerics.Vector3(30, 0, 0), 0.5, 1)\n" +
            "control:ScaleTo(CS.System.Numerics.Vector3(2, 2, 1), 0.5, 40)\n" +
            "font:SetText('1223')");
        T.StepFrames(5, Frame);

        Assert.Equal("100", host.LuaEnv.DoString("return control:GetCurText()")[0]);
        Assert.Equal(new Vector3(30, 0, 0), panel.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), panel.Transform.LocalScale);
        // "1223" needs two 2s but only one such child exists, so a second, "2_2", appears right
        // after the first.
        Assert.Equal(new[] { "1_1", "2_1", "2_2", "3_1" },
            digits.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name));
        // An ease number that is not recognised costs one warning only; the scale above still
        // reached its target.
        Assert.Single(T.Console.Entries, e => e.Type == LogType.Warning && e.Message.Contains("ease number 40", StringComparison.Ordinal));

        host.LuaEnv.DoString("font:ScrollNum(10, 31, 0.3)");
        T.StepFrames(3, Frame);
        // The scroll takes three frames and ends on 31. The children are reordered to spell it, 3
        // before 1, and the digits not needed are inactive.
        Assert.Equal(new[] { "3_1", "1_1" },
            digits.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name));
        Assert.Empty(T.Console.Errors);
    }

    [Fact]
    public void The_scripts_circle_a_button_with_the_guide_and_ask_its_raycast_filter()
    {
        var host = Host();
        var canvas = UiScene.Canvas();
        var button = UiScene.Image(canvas.Transform, "StartBtn", 100, 60, 200, 100);
        var maskNode = UiScene.Node(canvas.Transform, "Guide", 1080, 1920);
        // Kept inactive until the guides and both materials are in place, so the controller is
        // never active without them.
        maskNode.SceneObject.SetActive(false);
        maskNode.SceneObject.AddComponent<Image>();
        maskNode.SceneObject.AddComponent<CircleGuide>();
        maskNode.SceneObject.AddComponent<RectGuide>();
        var controller = maskNode.SceneObject.AddComponent<GuideController>();
        controller.circleMat = new Material(Material.GuideCircleShader);
        controller.rectMat = new Material(Material.GuideRectShader);
        maskNode.SceneObject.SetActive(true);
        T.Step(Frame);
        // The filter takes screen points, so both canvas positions are converted: the first is the
        // button's centre, the second lies far from it.
        var inside = canvas.CanvasToScreenPoint(new Vector2(200, 100));
        var outside = canvas.CanvasToScreenPoint(new Vector2(-300, -500));
        host.LuaEnv!.SetGlobal("guide", controller);
        host.LuaEnv.SetGlobal("button", button);
        host.LuaEnv.SetGlobal("canvas", canvas);
        host.LuaEnv.SetGlobal("inside", inside);
        host.LuaEnv.SetGlobal("outside", outside);

        var before = host.LuaEnv.DoString("return guide:IsRaycastLocationValid(outside)");
        host.LuaEnv.DoString("guide:TweenGuidCircle(button.Transform, 80, 0.5)");
        // Read before any frame passes, this is the radius the circle starts from; it shrinks from
        // 1200 to 80 over the five frames.
        var start = controller.circleMat.GetFloat("_Slider");
        T.StepFrames(5, Frame);
        var end = controller.circleMat.GetFloat("_Slider");
        var tweened = host.LuaEnv.DoString(
            "local c = guide.Center\n" +
            "return c.X, c.Y, guide.circleMat == guide.circleMat, guide:IsRaycastLocationValid(inside), guide:IsRaycastLocationValid(outside)");
        host.LuaEnv.DoString(
            "guide:Guide(canvas, button.Transform, CS.GuideType.Rect, 1, 0)\n" +
            "guide:Guide(canvas, button.Transform, CS.GuideType.Circle, 2, 0.5, 0, 0)");

        Assert.Equal(new object?[] { false }, before);
        Assert.Equal(1200f, start);
        Assert.Equal(80f, end);
        // The centre matches the button's position. The filter answers false inside the circle and
        // true outside, while before a target was set it answered false even for the outside
        // point.
        Assert.Equal(new object?[] { 200d, 100d, true, false, true }, tweened);
        // Half the button's width of 100, at scale 1.
        Assert.Equal(50f, controller.rectMat.GetFloat("_SliderX"));
        // The circle encloses the button: half its diagonal is the root of 50² + 30², about 58.31,
        // and scale 2 doubles it to 116.619. No frame has passed, so this is the start of the
        // shrink.
        Assert.Equal(116.619f, controller.circleMat.GetFloat("_Slider"), 2);
        Assert.Empty(T.Console.Errors);
    }

    /// <summary>
    /// Errors raised in C# reach Lua as ordinary errors that pcall can catch, with text naming the
    /// member or component involved.
    /// </summary>
    [Fact]
    public void A_script_that_passes_a_wrong_argument_gets_a_lua_error_naming_the_member_and_the_widget_goes_on()
    {
        var host = Host();
        var label = Label("Gold", "5");
        var running = label.SceneObject.AddComponent<LabelRunning>();
        label.SceneObject.SetActive(true);
        host.LuaEnv!.SetGlobal("running", running);
        // This label has no LabelRunning, which makes GetRunningScript fail.
        host.LuaEnv.SetGlobal("bare", Label("Bare", "1"));

        var result = host.LuaEnv.DoString(
            "local ok1, e1 = pcall(function() running:AddValue('lots', false) end)\n" +
            "local ok2, e2 = pcall(function() CS.LabelRunning.GetRunningScript(bare) end)\n" +
            "running:AddValue(2, true)\n" +
            "return ok1, tostring(e1), ok2, tostring(e2), running:GetValue(), CS.LabelRunning_64 == nil");

        Assert.Equal(false, result[0]);
        Assert.Contains("AddValue", (string)result[1]!, StringComparison.Ordinal);
        Assert.Equal(false, result[2]);
        Assert.Contains("has no LabelRunning", (string)result[3]!, StringComparison.Ordinal);
        // The label's own text supplies the start value: 5 plus 2 is 7, so the failed AddValue
        // changed nothing.
        Assert.Equal(7L, result[4]);
        // A type name unknown to CS reads as nil instead of raising an error.
        Assert.Equal(true, result[5]);
    }
}

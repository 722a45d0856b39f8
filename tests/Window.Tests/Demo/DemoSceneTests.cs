/*
 * Checks the demonstration scene in two ways: drawn in a real window against a golden image, and
 * headless on a TestHost, where a manual pointer drives the button and the guide material's values
 * are read directly. The headless tests set the screen size themselves before building the scene,
 * since no window does it for them.
 */
using System.Numerics;
using App.Demo;
using Engine.Testing;
using Engine.UI;

namespace Window.Tests.Demo;

[Collection(WindowCollection.Name)]
public sealed class DemoSceneTests
{
    [Fact]
    public void The_demonstration_scene_looks_as_checked_in()
    {
        using var session = new WindowSession(540, 960);
        DemoScene.Build();
        session.Step(3);

        var shot = session.Screenshot("demo-scene");

        // Checked before the image, so a logged error is reported rather than hidden behind a
        // pixel mismatch.
        Assert.Empty(session.Test.Console.Errors);
        GoldenImage.AssertMatches(shot, "demo-scene");
    }

    [Fact]
    public void Headless_the_button_tints_under_the_pointer_and_a_click_logs_a_line()
    {
        using var test = new TestHost();
        Screen.SetSize(540, 960);
        var demo = DemoScene.Build();
        var pointer = new ManualPointer().Install();
        test.Step();
        var face = (Graphic)demo.Button.TargetGraphic!;

        pointer.MoveTo(demo.Button.Target());
        // The comparison below is exact, so the tint must have settled on its final colour within
        // these ten frames.
        test.StepFrames(10);
        Assert.Equal(demo.Button.Colors.HighlightedColor, face.TintColor);

        pointer.Press();
        test.StepFrames(10);
        Assert.Equal(demo.Button.Colors.PressedColor, face.TintColor);

        pointer.Release();
        test.Step();
        Assert.Equal(1, demo.Clicks);
        Assert.True(test.Console.Contains(DemoScene.ClickLogLine));
    }

    [Fact]
    public void The_guide_hole_sits_on_the_button_in_canvas_units()
    {
        using var test = new TestHost();
        Screen.SetSize(540, 960);
        var demo = DemoScene.Build();
        test.Step();

        var material = demo.Overlay.Material;

        // The panel sits 20 units up, the button 380 below the panel's centre; 400×120 plus 20 of room.
        Assert.Equal(new Vector4(0, -360, 0, 0), material.GetVector("_Center"));
        // Half the button's 400 width is 200, and the 20 of room makes a radius of 220.
        Assert.Equal(220f, material.GetFloat("_Slider"));
        Assert.Equal(Material.GuideCircleShader, material.ShaderName);
        Assert.Equal(Material.GrayShader, demo.GrayBadge.Material.ShaderName);
    }
}

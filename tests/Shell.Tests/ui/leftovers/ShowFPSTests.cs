using Engine.Core;
using Engine.Templates;
using Engine.Testing;
using Engine.UI;

namespace Shell.Tests.ui.leftovers;

public sealed class ShowFPSTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly ShowFPS _fps;

    public ShowFPSTests()
    {
        var doc = TemplateDocument.Parse("""{ "name": "Stats", "components": [ { "type": "ShowFPS", "f_UpdateInterval": 0.5 } ] }""", "Stats.prefab");
        _fps = new TemplateLoader(ShellComponentTypes.CreateRegistry(), null).Instantiate(doc).GetComponent<ShowFPS>()!;
    }

    public void Dispose()
    {
        ShowFPS.ResetForTests();
        _t.Dispose();
    }

    // 30 frames over 0.6 s of real time: the start frame, 28 short ones and one long one that crosses the period.
    private void ThirtyFramesInSixTenths()
    {
        _t.Step(0.01);
        _t.StepFrames(28, 0.01);
        _t.Step(0.32);
    }

    [Fact]
    public void ItMeasuresEachPeriodOfRealTimeAndShowsNothingWhileTheSwitchIsOff()
    {
        ThirtyFramesInSixTenths();

        Assert.Equal(50f, _fps.f_Fps, 3);
        Assert.Equal(0, _fps.i_Frames);
        Assert.Null(_fps.Label);
        Assert.Equal(new ShowFPS.LabelStyle(20, new Color(1f, 0f, 0f, 1f), false), _fps.style);
        Assert.Equal(string.Empty, _fps.s_MemInfo);

        // Frames go on being counted until real time passes the next period.
        _t.StepFrames(10, 0.05);
        Assert.Equal(10, _fps.i_Frames);
        _t.Step(0.01);
        Assert.Equal(0, _fps.i_Frames);
        Assert.Equal(11f / 0.51f, _fps.f_Fps, 2);
    }

    [Fact]
    public void WhileTheSwitchIsSetTheLabelShowsTheRateInRedAtTheTopLeft()
    {
        ShowFPS.bShow = true;
        ThirtyFramesInSixTenths();

        var label = _fps.Label!;
        Assert.Equal("FPS: 50.00", label.Content);
        Assert.Equal(Color.Red, label.Color);
        var corners = label.RectTransform.GetWorldCorners();
        // Screen pixels, origin bottom-left: the label spans 200 by 50 from the top-left corner.
        Assert.Equal(0f, corners[1].X, 3);
        Assert.Equal(Screen.Height, corners[1].Y, 3);
        Assert.Equal(200f, corners[2].X - corners[1].X, 3);
        Assert.Equal(50f, corners[1].Y - corners[0].Y, 3);
        // Drawn above every other canvas.
        Assert.Equal(short.MaxValue, label.Canvas!.SortingOrder);

        ShowFPS.bShow = false;
        _t.Step();
        Assert.Null(_fps.Label);
    }

    [Fact]
    public void TheMemoryInfoHasFiveFiguresInMegabytes()
    {
        var lines = _fps.GetMemoryInfo().Split('\n');
        Assert.Equal(5, lines.Length);
        Assert.All(lines, l => Assert.EndsWith("MB,", l, StringComparison.Ordinal));
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Testing;
using Engine.Tweening;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// 100 <see cref="LabelRunning"/> labels rolling at once, measured after the rolls have started (the rolls are long
/// enough never to end during a run). "Rolls" is the Tweens phase alone: the hash-argument value tweens, their named
/// callbacks and the labels' text. "RollingFrame" is a whole headless frame: the rolls, then the labels laid out and
/// drawn to a renderer that discards the draw list. With <see cref="NumberChangesEveryFrame"/> each label shows a
/// new number every frame (a new string each); without, the rounded number stays put (a slow roll over a short
/// range), so the same machinery writes no text.
/// </summary>
[MemoryDiagnoser]
public class NumberRollBenchmarks
{
    private const int LabelCount = 100;
    private const float FrameSeconds = 1f / 60f;

    private TestHost _host = null!;
    private TweenRunner _runner = null!;

    [Params(true, false)]
    public bool NumberChangesEveryFrame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        EngineConsole.Reset();
        Screen.SetSize(540, 960);
        var canvas = new SceneObject("Canvas", withRectTransform: true).AddComponent<Canvas>();
        UiSystem.Renderer = new DiscardingRenderer();
        _runner = TweenRunner.Install(_host.Host);
        for (var i = 0; i < LabelCount; i++)
        {
            var node = new SceneObject("gold" + i, withRectTransform: true);
            node.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            node.RectTransform!.SizeDelta = new Vector2(200, 40);
            node.RectTransform.AnchoredPosition = new Vector2(-300 + (i % 4) * 200, 900 - (i / 4) * 70);
            node.SetActive(false);
            var label = node.AddComponent<Text>();
            label.FontSize = 28;
            label.Content = "0";
            var running = node.AddComponent<LabelRunning>();
            node.SetActive(true);
            // A million seconds: the roll runs through every benchmark iteration.
            running.RunTime = 1e6f;
            running.AddValue(NumberChangesEveryFrame ? int.MaxValue / 2 : 50, false);
        }
        // The first frames start the tweens and the pulse, lay the labels out and fill the glyph atlas.
        _host.StepFrames(30, FrameSeconds);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        TweenRunner.Reset();
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Rolls() => _runner.Advance(FrameSeconds, FrameSeconds);

    [Benchmark]
    public void RollingFrame() => _host.Step(FrameSeconds);

    private sealed class DiscardingRenderer : IUiRenderer
    {
        public void Render(DrawList drawList)
        {
        }
    }
}

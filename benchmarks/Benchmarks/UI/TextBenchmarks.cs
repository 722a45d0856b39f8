using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// Laying out 100 labels of about ten mixed Chinese and Latin characters each, with every glyph already in the atlas:
/// the per-frame cost of a screen full of labels that changed. The mean is for all 100 labels.
/// </summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    private const string Samples = "金币钻石体力商店任务背包设置邮件好友排行活动签到奖励领取升级合成棋盘关卡开始继续返回确定取消";

    private readonly TextGenerator _generator = new();
    private string[] _labels = Array.Empty<string>();
    private TextSettings _settings = new();

    [GlobalSetup]
    public void Setup()
    {
        var font = Font.Default ?? throw new InvalidOperationException("install fonts-wqy-microhei: the default font was not found");
        _settings = new TextSettings { Font = font, FontSize = 28, Size = new Vector2(240, 60), Alignment = TextAnchor.MiddleCenter };
        // A fixed seed keeps the labels the same from run to run.
        var random = new System.Random(7);
        _labels = Enumerable.Range(0, 100).Select(i =>
        {
            var start = random.Next(Samples.Length - 6);
            return $"{Samples.Substring(start, 6)} x{random.Next(10, 9999)}";
        }).ToArray();
        foreach (var label in _labels)
        {
            _generator.Generate(label, _settings);
        }
    }

    [Benchmark]
    public int LayOutHundredLabels()
    {
        var quads = 0;
        foreach (var label in _labels)
        {
            quads += _generator.Generate(label, _settings).Quads.Count;
        }
        return quads;
    }
}

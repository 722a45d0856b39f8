using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// One frame of the UI layer on a canvas of about 500, 5,000 or 50,000 nodes (10, 100 or 1,000 panels of 10 rows,
/// each row laid out by a group and holding images and a label: a tenth of the nodes are labels), with a pointer over it, the glyphs already in the atlas and a renderer
/// that takes the draw list: the raycast, the layout check and the draw list. "Unchanged" is a frame where nothing
/// moved; "OneLabelChanged" rewrites one label, so its row is laid out and its mesh rebuilt.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private const string Samples = "金币钻石体力商店任务背包设置邮件好友排行活动签到奖励领取升级合成棋盘关卡开始继续返回确定取消";

    private TestHost _host = null!;
    private readonly List<Text> _labels = new();
    private ManualPointer _pointer = null!;
    private int _frame;

    public int NodeCount { get; private set; }

    /// <summary>Panels of 51 nodes each: 10 is about 500 nodes.</summary>
    [Params(10, 100, 1_000)]
    public int Panels { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        EngineConsole.Reset();
        Screen.SetSize(540, 960);
        var canvas = new SceneObject("Canvas", withRectTransform: true).AddComponent<Canvas>();
        NodeCount = 1;
        var random = new System.Random(7);
        for (var p = 0; p < Panels; p++)
        {
            var panel = Node(canvas.Transform, "panel" + p, 500, 180, 0, 860 - p % 10 * 190);
            panel.SceneObject.AddComponent<Image>();
            var column = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
            column.ChildForceExpandHeight = false;
            column.Spacing = 2;
            for (var r = 0; r < 10; r++)
            {
                var row = Node(panel, "row" + r, 0, 16, 0, 0);
                row.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.2f, 1f);
                row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 16;
                var line = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
                line.ChildForceExpandWidth = false;
                line.Spacing = 4;
                Node(row, "icon", 16, 16, 0, 0).SceneObject.AddComponent<Image>().RaycastTarget = false;
                var label = Node(row, "label", 300, 16, 0, 0).SceneObject.AddComponent<Text>();
                label.FontSize = 14;
                label.Content = $"{Samples.Substring(random.Next(Samples.Length - 6), 6)} x{random.Next(10, 9999)}";
                _labels.Add(label);
                Node(row, "badge", 16, 16, 0, 0).SceneObject.AddComponent<Image>();
                Node(row, "button", 60, 16, 0, 0).SceneObject.AddComponent<Image>().SceneObject.AddComponent<Button>();
            }
        }
        UiSystem.Renderer = new DiscardingRenderer();
        _pointer = new ManualPointer().Install();
        _pointer.MoveTo(new Vector2(100, 300));
        // Warm up: glyphs rasterised, layouts and meshes cached.
        _host.StepFrames(3);
        foreach (var label in _labels)
        {
            label.Content += " ";
        }
        _host.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Unchanged() => _host.Step();

    [Benchmark]
    public void OneLabelChanged()
    {
        // Alternates between two texts whose glyphs are all in the atlas.
        var label = _labels[_frame++ % _labels.Count];
        label.Content = label.Content.EndsWith(' ') ? label.Content.TrimEnd() : label.Content + " ";
        _host.Step();
    }

    private RectTransform Node(Transform parent, string name, float width, float height, float x, float y)
    {
        NodeCount++;
        var rect = new SceneObject(name, withRectTransform: true).RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }
}

using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// Scrolling a recycling list of 10,000 rows (an image and a label each, the label filled by the provider) in a
/// 1000×1600 viewport with a rect mask: "ScrollFrame" moves the content 37 units and runs one whole headless frame
/// (pointer raycast, view update, layout, draw list); "ScrollOnly" is the view's own share (moving the content, parking
/// and asking for rows, placing them). At the end the content back near the start once in a while, which refills the view.
/// The item objects alive are printed at clean-up: the visible rows plus the few in the pool.
/// </summary>
[MemoryDiagnoser]
public class ScrollViewBenchmarks
{
    private const int Count = 10_000;
    private const float RowHeight = 120f;

    private TestHost _host = null!;
    private ScrollRect _scroll = null!;
    private RecyclingListView _list = null!;
    private float _y;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        EngineConsole.Reset();
        Screen.SetSize(540, 960);
        var canvas = new SceneObject("Canvas", withRectTransform: true).AddComponent<Canvas>();
        var root = Node(canvas.Transform, "List", 1000, 1600);
        root.SceneObject.AddComponent<Image>();
        root.SceneObject.AddComponent<RectMask2D>();
        _scroll = root.SceneObject.AddComponent<ScrollRect>();
        _scroll.Content = Node(root, "Content", 0, 0);
        _list = root.SceneObject.AddComponent<RecyclingListView>();
        _list.ItemTemplates.Add(new ItemTemplate("Row", parent =>
        {
            var row = Node(parent, "Row", 1000, RowHeight);
            row.SceneObject.AddComponent<Image>();
            var label = Node(row, "Label", 800, 60).SceneObject.AddComponent<Text>();
            label.FontSize = 40;
            label.RaycastTarget = false;
            return row.SceneObject;
        }));
        UiSystem.Renderer = new DiscardingRenderer();
        new ManualPointer().Install().MoveTo(new Vector2(0, 0));
        _host.Step();
        _list.InitListView(Count, (view, index) =>
        {
            var item = view.NewListViewItem("Row");
            // Ten texts over and over: their glyphs are in the atlas after the warm-up.
            item.RectTransform.Find("Label")!.SceneObject.GetComponent<Text>()!.Content = "邮件 " + (index % 10).ToString(CultureInfo.InvariantCulture);
            return item;
        });
        for (var i = 0; i < 200; i++)
        {
            ScrollFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// item objects alive: {_list.Content!.ChildCount} ({_list.ShownItems.Count} shown, {_list.PooledItemCount} pooled) of {Count} items");
        _host.Dispose();
    }

    [Benchmark]
    public void ScrollFrame()
    {
        Move();
        _host.Step();
    }

    [Benchmark]
    public void ScrollOnly() => Move();

    private void Move()
    {
        _y += 37f;
        if (_y > Count * RowHeight - 2000f)
        {
            _y = 0f;
        }
        _scroll.SetContentAnchoredPosition(new Vector2(0f, _y));
    }

    private static RectTransform Node(Transform parent, string name, float width, float height)
    {
        var rect = new SceneObject(name, withRectTransform: true).RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }
}

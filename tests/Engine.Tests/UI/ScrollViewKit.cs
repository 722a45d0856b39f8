using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A scroll area of 400×600 canvas units in the middle of the canvas (an image to take the pointer, a rect mask), its
/// content, and item templates made by code: "Row" 400×100 and "Cell" 100×100, each with an image.
/// </summary>
internal sealed class ScrollViewKit
{
    public ScrollViewKit(bool horizontal = false)
    {
        Screen.SetSize(540, 960);
        Canvas = UiTestKit.Canvas();
        var root = UiTestKit.Image(Canvas, "Scroll", horizontal ? 600 : 400, horizontal ? 400 : 600);
        Root = root.RectTransform;
        root.SceneObject.AddComponent<RectMask2D>();
        ScrollRect = root.SceneObject.AddComponent<ScrollRect>();
        ScrollRect.Horizontal = horizontal;
        ScrollRect.Vertical = !horizontal;
        Content = UiTestKit.Node(root, "Content", 0, 0);
        ScrollRect.Content = Content;
    }

    public Canvas Canvas { get; }

    public RectTransform Root { get; }

    public ScrollRect ScrollRect { get; }

    public RectTransform Content { get; }

    /// <summary>Item objects ever made from the templates.</summary>
    public int Made { get; private set; }

    public ItemTemplate Template(string name, float width, float height) => new(name, parent =>
    {
        Made++;
        var node = UiTestKit.Node(parent, name, width, height);
        node.SceneObject.AddComponent<Image>();
        return node.SceneObject;
    });

    public RecyclingListView List(params ItemTemplate[] templates)
    {
        var list = Root.SceneObject.AddComponent<RecyclingListView>();
        list.ItemTemplates.AddRange(templates.Length > 0 ? templates : [Template("Row", 400, 100)]);
        return list;
    }

    public RecyclingGridView Grid(GridFixedType type, int fixedCount)
    {
        var grid = Root.SceneObject.AddComponent<RecyclingGridView>();
        grid.ItemTemplates.Add(Template("Cell", 100, 100));
        grid.GridFixedType = type;
        grid.FixedRowOrColumnCount = fixedCount;
        return grid;
    }

    /// <summary>The item's top-left corner in the viewport's local space (origin at its centre, y up).</summary>
    public Vector2 TopLeftInView(ScrollViewItem item)
    {
        var corner = item.RectTransform.GetWorldCorners()[1];
        var local = Root.InverseTransformPoint(corner);
        return new Vector2(MathF.Round(local.X, 3), MathF.Round(local.Y, 3));
    }

    public static int[] Indexes(RecyclingScrollView view) => view.ShownItems.Select(i => i.ItemIndex).ToArray();
}

/*
 * Runs the CustomUITools helpers on real nodes under a canvas and checks the rects, boxes, layers
 * and text sizes they leave behind. xUnit makes a new instance per test, so the constructor gives
 * each one its own host and canvas on a 540 by 960 screen, stepped once, and Dispose ends the
 * host. A fitting test notes world corners first, calls the helper, then compares the corners
 * through the AssertNear overloads.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Shell.Tests.ui;

public sealed class CustomUIToolsTests : IDisposable
{
    private const float Tolerance = 1e-3f;

    private readonly TestHost _t = new();
    private readonly Canvas _canvas;

    public CustomUIToolsTests()
    {
        Screen.SetSize(540, 960);
        _canvas = UiScene.Canvas();
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The pivot decides where the parent's origin moves when it is fitted to the box from (-50, 0)
    /// to (150, 40): pivot (0.5, 0.5) lands on (50, 20), pivot (1, 0.25) on (150, 10).
    /// </summary>
    public static TheoryData<float, float, float, float> PivotsAndAnchors => new()
    {
        // parent pivot x, y; children's anchor point x, y
        { 0.5f, 0.5f, 0.5f, 0.5f },
        { 0f, 0f, 0.5f, 0.5f },
        { 1f, 0.25f, 0f, 1f },
        { 0.5f, 1f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(PivotsAndAnchors))]
    public void Two_children_give_the_box_around_them_and_stay_where_they_are_on_screen(float px, float py, float ax, float ay)
    {
        var parent = UiScene.Node(_canvas.Transform, "parent", 10, 10, 30, -70);
        parent.Pivot = new Vector2(px, py);
        // Child a spans x -50 to 50 and b spans x 100 to 150, both y 0 to 40, so the box around
        // them is 200 by 40 with the gap included.
        var a = Child(parent, "a", new Vector2(ax, ay), 100, 40, new Vector2(0, 20));
        var b = Child(parent, "b", new Vector2(ax, ay), 50, 40, new Vector2(125, 20));
        // Taken before the call, because fitting moves the parent and with it the local space
        // these corners are given in.
        var boxWorld = WorldOf(parent, new Vector2(-50, 0), new Vector2(150, 40));
        var aBefore = a.GetWorldCorners();
        var bBefore = b.GetWorldCorners();

        var size = CustomUITools.MakeRectFitChildren(parent);

        Assert.Equal(new Vector2(200, 40), size);
        AssertNear(new Vector2(200, 40), parent.Rect.Size);
        // The parent's rect now covers the box exactly, so its pivot sits at the box's pivot point.
        AssertNear(boxWorld, parent.GetWorldCorners());
        AssertNear(aBefore, a.GetWorldCorners());
        AssertNear(bBefore, b.GetWorldCorners());
    }

    [Fact]
    public void An_inactive_child_adds_nothing_to_the_box_but_keeps_its_place()
    {
        var parent = UiScene.Node(_canvas.Transform, "parent", 10, 10);
        Child(parent, "a", new Vector2(0.5f, 0.5f), 100, 40, new Vector2(0, 20));
        Child(parent, "b", new Vector2(0.5f, 0.5f), 50, 40, new Vector2(125, 20));
        // If it counted, this child would reach x 540 and y 340 and make the box 590 by 340.
        var hidden = Child(parent, "hidden", new Vector2(0.5f, 0.5f), 80, 80, new Vector2(500, 300));
        hidden.SceneObject.SetActive(false);
        var hiddenBefore = hidden.GetWorldCorners();

        var size = CustomUITools.MakeRectFitChildren(parent);

        Assert.Equal(new Vector2(200, 40), size);
        AssertNear(hiddenBefore, hidden.GetWorldCorners());
    }

    [Fact]
    public void A_node_without_children_shrinks_to_nothing_where_it_is()
    {
        var node = UiScene.Node(_canvas.Transform, "empty", 120, 60, 40, 50);

        var size = CustomUITools.MakeRectFitChildren(node);

        Assert.Equal(Vector2.Zero, size);
        Assert.Equal(Vector2.Zero, node.Rect.Size);
        Assert.Equal(new Vector2(40, 50), node.AnchoredPosition);
    }

    [Fact]
    public void The_relative_box_takes_the_active_subtree_of_the_child_and_skips_inactive_branches()
    {
        var root = UiScene.Node(_canvas.Transform, "root", 10, 10);
        var child = UiScene.Node(root, "child", 20, 20);
        // This node covers x 90 to 100 in the child's space, and the child itself covers -10 to
        // 10, which gives the expected box from -10 to 100.
        UiScene.Node(child, "far", 10, 10, 95, 0);
        UiScene.Node(child, "hidden", 10, 10, -500, 0).SceneObject.SetActive(false);
        var hiddenBranch = UiScene.Node(child, "branch", 10, 10).SceneObject;
        // This node's own active flag stays on. Only its switched-off parent keeps it out,
        // otherwise the box would reach down to y -505.
        UiScene.Node(hiddenBranch.Transform, "under", 10, 10, 0, -500);
        hiddenBranch.SetActive(false);

        var box = CustomUITools.CalculateRelativeRectTransformBounds(root, child);

        AssertNear(new Vector3(-10, -10, 0), box.Min);
        AssertNear(new Vector3(100, 10, 0), box.Max);
    }

    [Fact]
    public void The_relative_box_of_an_inactive_child_is_empty()
    {
        var root = UiScene.Node(_canvas.Transform, "root", 10, 10);
        // The child has a size and an offset, so a default box shows that not even its own rect
        // was measured.
        var child = UiScene.Node(root, "child", 20, 20, 40, 40);
        child.SceneObject.SetActive(false);

        Assert.Equal(default, CustomUITools.CalculateRelativeRectTransformBounds(root, child));
    }

    [Fact]
    public void SetLayerRecursive_sets_the_layer_of_the_object_and_every_descendant()
    {
        var root = UiScene.Node(_canvas.Transform, "root", 10, 10);
        var child = UiScene.Node(root, "child", 10, 10);
        var grandchild = UiScene.Node(child, "grandchild", 10, 10);
        // Switched off to show that the walk also reaches inactive objects.
        grandchild.SceneObject.SetActive(false);

        CustomUITools.SetLayerRecursive(root, root.SceneObject, 5);

        Assert.All(new[] { root, child, grandchild }, n => Assert.Equal(5, n.SceneObject.Layer));
    }

    [Fact]
    public void FixTextHeight_and_FixTextWidth_size_the_text_to_its_content()
    {
        var text = UiScene.Node(_canvas.Transform, "label", 300, 10).SceneObject.AddComponent<Text>();
        text.Content = "第一行\n第二行";

        // The height is fixed first, from a rect 10 high. It must still equal the preferred height
        // after the width is fitted, so the new width may not wrap the two lines further.
        var height = CustomUITools.FixTextHeight(text);
        var width = CustomUITools.FixTextWidth(text);

        Assert.True(height > 10);
        Assert.Equal(text.PreferredHeight, height);
        Assert.Equal(height, text.RectTransform.Rect.Height);
        Assert.Equal(width, text.RectTransform.Rect.Width);
    }

    /// <summary>
    /// The local position is set last, after the anchors, so the same centre holds for each anchor
    /// case.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vector2 anchor, float width, float height, Vector2 centre)
    {
        var rect = UiScene.Node(parent, name, width, height);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        // Place it by its centre in the parent's local space, whatever its anchors.
        rect.LocalPosition = new Vector3(centre, 0);
        return rect;
    }

    /// <summary>
    /// The corners run bottom left, top left, top right, bottom right, because they are compared
    /// index by index with GetWorldCorners.
    /// </summary>
    private static Vector3[] WorldOf(RectTransform node, Vector2 min, Vector2 max) =>
    [
        node.TransformPoint(new Vector3(min.X, min.Y, 0)),
        node.TransformPoint(new Vector3(min.X, max.Y, 0)),
        node.TransformPoint(new Vector3(max.X, max.Y, 0)),
        node.TransformPoint(new Vector3(max.X, min.Y, 0)),
    ];

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The length check comes first, since the loop runs over the expected corners and would not
    /// notice extra actual ones.
    /// </summary>
    private static void AssertNear(Vector3[] expected, Vector3[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            AssertNear(expected[i], actual[i]);
        }
    }
}

using System.Numerics;
using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using Engine.Templates;
using Engine.Testing;
using Engine.UI;
using TestNode;

namespace Shell.Tests.ui.leftovers;

public sealed class NodeTreeTests : IDisposable
{
    private const string NodeTemplate = """
    { "name": "Node", "rect": { "sizeDelta": [120, 40] },
      "children": [ { "name": "Label", "active": false, "components": [ { "type": "Text", "text": "?" } ] },
                    { "name": "childrenPos" } ] }
    """;

    private readonly TestHost _t = new();
    private readonly ComponentRegistry _registry = ShellComponentTypes.CreateRegistry();

    public NodeTreeTests() => AssetSystem.TemplateLoader = new TemplateLoader(_registry, new Templates());

    public void Dispose()
    {
        GrayCtrl.ResetForTests();
        _t.Dispose();
    }

    private static NodeBase Node(string name)
    {
        var obj = new SceneObject(name, withRectTransform: true);
        new SceneObject("childrenPos", withRectTransform: true).Transform.SetParent(obj.Transform, false);
        return obj.AddComponent<NodeBase>();
    }

    [Fact]
    public void ANodeWakesWithItsRecordLabelAndChildrensNode()
    {
        var node = AssetSystem.TemplateLoader!.Instantiate(TemplateDocument.Parse(NodeTemplate, "Node.prefab")).AddComponent<NodeBase>();

        Assert.Equal("Node", node.NodeName);
        Assert.Same(node, node.data!.node);
        Assert.Equal("childrenPos", node._childrenPos!.SceneObject.Name);
        // The label is found on an inactive child too.
        Assert.Equal("Label", node._nameLabel!.SceneObject.Name);
        node.RefreshName();
        Assert.Equal("Node", node._nameLabel.Content);
        Assert.False(node.IsActive);
        Assert.False(node.GetComponent<GrayCtrl>()!.Enabled);
    }

    [Fact]
    public void ChildrenComeDirectOnesFirstAndFollowTheCollapseFlag()
    {
        var root = Node("root");
        var a = Node("A");
        var b = Node("B");
        var c = Node("C");
        a.Transform.LocalPosition = new Vector3(5, 6, 0);
        root.AddChild(a);
        root.AddChild(b);
        a.AddChild(c);

        Assert.Equal([a, b, c], root.GetChildrenNodes());
        Assert.Same(root._childrenPos, a.Transform.Parent);
        Assert.Equal(new Vector3(5, 6, 0), a.Transform.Position);

        root.RefreshCollapse();
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
        root.data!.isCollapse = true;
        root.data.isActive = true;
        root.RefreshSelf();
        Assert.True(a.SceneObject.ActiveSelf && b.SceneObject.ActiveSelf);
        Assert.True(root.GetComponent<GrayCtrl>()!.Enabled);
    }

    [Fact]
    public void ConditionsNeedEveryAndAndAtLeastOneOr()
    {
        var node = Node("n");
        Assert.False(node.IsSatisify());

        var on = new NodeDataBase(null) { isActive = true };
        var off = new NodeDataBase(null);
        node.data!.orConditions.Add(off);
        Assert.False(node.IsSatisify());
        node.data.orConditions.Add(on);
        Assert.True(node.IsSatisify());
        node.data.andConditions.Add(on);
        Assert.True(node.IsSatisify());
        node.data.andConditions.Add(off);
        Assert.False(node.IsSatisify());
    }

    [Fact]
    public void ARecordSerialisesItsFieldsWithoutItsNode()
    {
        var record = new NodeDataBase(Node("n")) { nodeName = "n", isActive = true };
        record.childrenNodes.Add(new NodeDataBase(null) { nodeName = "kid" });

        using var json = JsonDocument.Parse(record.Serialize());

        Assert.Equal("n", json.RootElement.GetProperty("nodeName").GetString());
        Assert.True(json.RootElement.GetProperty("isActive").GetBoolean());
        Assert.Equal("kid", json.RootElement.GetProperty("childrenNodes")[0].GetProperty("nodeName").GetString());
        Assert.False(json.RootElement.TryGetProperty("node", out _));
    }

    [Fact]
    public void DrawMakesThreeNodesAndRefreshPosStacksTheDescendants()
    {
        var graphic = GraphicFromScene(gray: null);
        new SceneObject("old", withRectTransform: true).Transform.SetParent(graphic.Transform, false);

        graphic.Draw();

        // The old child is gone at once; the first node holds the other two under its children's node.
        Assert.Same(graphic.startNode!.Transform, Assert.Single(graphic.Transform.Children));
        Assert.Equal(2, graphic.startNode._childrenPos!.ChildCount);
        var kids = graphic.startNode.GetChildrenNodes();
        Assert.Equal(2, kids.Count);
        graphic.Add(kids[0]!);

        graphic.RefreshPos();

        // Three descendants of height 40: y starts at 40 + 20 and steps down by 40 for each; the grandchild, laid out
        // below its parent first, takes its place in the whole list last.
        var start = graphic.startNode;
        Assert.Equal(Vector2.Zero, start.SceneObject.RectTransform!.AnchoredPosition);
        var all = start.GetChildrenNodes();
        Assert.Equal(3, all.Count);
        Assert.Equal(new Vector2(0, 20), all[0]!.SceneObject.RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(0, -20), all[1]!.SceneObject.RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(0, -60), all[2]!.SceneObject.RectTransform!.AnchoredPosition);
        Assert.Contains("3", _t.Console.Messages);
    }

    [Fact]
    public void AGraphicSetsTheSharedGrayMaterialOnlyWhenItHasOne()
    {
        var loaded = new Material(Material.GrayShader, "loaded gray");
        GrayCtrl._grayMat = loaded;
        GraphicFromScene(gray: null);
        Assert.Same(loaded, GrayCtrl._grayMat);

        var own = GraphicFromScene(gray: "Assets/Res/Materials/Own.mat");
        Assert.Same(own.gray, GrayCtrl._grayMat);
        Assert.Equal("Own", own.gray!.Name);
    }

    private NodeGraphic GraphicFromScene(string? gray)
    {
        var doc = TemplateDocument.Parse($$"""
            { "name": "Graph", "components": [ { "type": "NodeGraphic", "nodeTemplate": "Assets/Res/UIPrefab/Node.prefab",
                                                  "nodeDistance": 3, "gray": {{(gray is null ? "null" : "\"" + gray + "\"")}} } ] }
            """, "Graph.prefab");
        var graphic = AssetSystem.TemplateLoader!.Instantiate(doc).GetComponent<NodeGraphic>()!;
        Assert.Empty(_t.Console.Errors);
        Assert.Equal(3f, graphic.nodeDistance);
        return graphic;
    }

    private sealed class Templates : IAssetResolver
    {
        public T? Load<T>(string assetPath) where T : class =>
            typeof(T) == typeof(TemplateDocument) ? TemplateDocument.Parse(NodeTemplate, assetPath) as T
            : typeof(T) == typeof(Material) ? new Material(Material.GrayShader, Path.GetFileNameWithoutExtension(assetPath)) as T
            : null;
    }
}

using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Templates;

namespace TestNode;

/// <summary>
/// Draws the node-tree prototype: three nodes from a template under its own node, and lays descendants out in a
/// column by their rect heights. Main thread.
/// </summary>
public class NodeGraphic : Behaviour
{
    /// <summary>The template each node is made from.</summary>
    public TemplateDocument? nodeTemplate;

    /// <summary>Read by nothing.</summary>
    public float nodeDistance;

    public NodeBase? startNode;

    /// <summary>The gray material handed to <see cref="GrayCtrl"/> as its shared material when set.</summary>
    public Engine.UI.Material? gray;

    /// <summary>Destroys every child of its node at once, makes three nodes, the first parenting the other two; the first is the start node.</summary>
    public void Draw()
    {
        Transform.DestroyChildren(immediate: true);
        var first = MakeNode(Transform);
        var second = MakeNode(Transform);
        var third = MakeNode(Transform);
        first.AddChild(second);
        first.AddChild(third);
        startNode = first;
    }

    /// <summary>The start node at (0, 0), then its descendants laid out below it.</summary>
    public void RefreshPos()
    {
        if (!startNode.IsAlive())
        {
            return;
        }
        startNode.SceneObject.RectTransform!.AnchoredPosition = Vector2.Zero;
        RefreshPos(startNode, Vector2.Zero);
    }

    /// <summary>
    /// Places every descendant of <paramref name="node"/> one rect height below the previous, starting from a y centred
    /// on their count, at <paramref name="pos"/>'s x; then lays out each of them the same way. Logs the count.
    /// </summary>
    public void RefreshPos(NodeBase node, Vector2 pos)
    {
        ArgumentNullException.ThrowIfNull(node);
        var h = node.SceneObject.RectTransform!.Rect.Height;
        var list = node.GetChildrenNodes();
        var c = list.Count;
        EngineConsole.Log(c);
        var y = c % 2 == 1 ? h * (c / 2) + 0.5f * h : h * (c / 2) - 0.5f * h;
        foreach (var child in list)
        {
            y -= h;
            if (!child.IsAlive())
            {
                continue;
            }
            child.SceneObject.RectTransform!.AnchoredPosition = new Vector2(pos.X, y);
            RefreshPos(child, new Vector2(pos.X, y));
        }
    }

    /// <summary>Makes a node under <paramref name="node"/> and adds it as its child.</summary>
    public void Add(NodeBase node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.AddChild(MakeNode(node.Transform));
    }

    protected override void Awake()
    {
        // Only a set material replaces the shared one: an unset field must not clear what others loaded.
        if (gray is not null)
        {
            GrayCtrl._grayMat = gray;
        }
    }

    private NodeBase MakeNode(Transform parent)
    {
        var template = nodeTemplate ?? throw new InvalidOperationException(SceneObject.Name + ": no node template is set");
        var loader = AssetSystem.TemplateLoader
            ?? throw new InvalidOperationException("no template loader is set (AssetSystem.TemplateLoader) to make nodes with");
        var instance = loader.Instantiate(template, parent);
        if (instance.RectTransform is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }
        return instance.AddMissingComponent<NodeBase>();
    }
}

using Engine.Core;
using Engine.UI;

namespace TestNode;

/// <summary>
/// One node of the node-tree prototype: its record, its name label and the node under which child nodes are placed.
/// Grays itself (through <see cref="GrayCtrl"/>) when inactive and shows its children when collapsed. Main thread.
/// </summary>
public class NodeBase : Behaviour
{
    public NodeDataBase? data;

    public Text? _nameLabel;

    public Transform? _childrenPos;

    public bool IsCollapse => Data.isCollapse;

    public bool IsActive => Data.isActive;

    public string? NodeName => Data.nodeName;

    private NodeDataBase Data => data ?? throw new InvalidOperationException(SceneObject.Name + ": the node has no record before it wakes");

    /// <summary>The node of every descendant record, direct children first (see <see cref="NodeDataBase.GetChildrenNodes"/>).</summary>
    public List<NodeBase?> GetChildrenNodes() => Data.GetChildrenNodes().Select(r => r.node).ToList();

    /// <summary>Every and-condition active (none passes) and at least one or-condition active (none fails).</summary>
    public bool IsSatisify() => Data.andConditions.All(c => c.isActive) && Data.orConditions.Any(c => c.isActive);

    /// <summary>Adds the node's record to the children and places its object under the children's node, keeping its world placement.</summary>
    public void AddChild(NodeBase node)
    {
        ArgumentNullException.ThrowIfNull(node);
        Data.childrenNodes.Add(node.Data);
        node.Transform.SetParent(_childrenPos, worldPositionStays: true);
    }

    public void RefreshSelf()
    {
        RefreshActive();
        RefreshCollapse();
    }

    /// <summary>The name label shows the record's name.</summary>
    public void RefreshName()
    {
        if (_nameLabel.IsAlive())
        {
            _nameLabel.Content = Data.nodeName ?? string.Empty;
        }
    }

    /// <summary>A <see cref="GrayCtrl"/> added when missing, enabled while the record is active.</summary>
    public void RefreshActive() => this.AddMissingComponent<GrayCtrl>().Enabled = Data.isActive;

    /// <summary>Each direct child's object on while the record is collapsed, off otherwise.</summary>
    public void RefreshCollapse()
    {
        foreach (var child in Data.childrenNodes)
        {
            if (child.node.IsAlive())
            {
                child.node.SceneObject.SetActive(Data.isCollapse);
            }
        }
    }

    protected override void Awake()
    {
        data = new NodeDataBase(this) { nodeName = SceneObject.Name };
        _childrenPos = Transform.Find("childrenPos");
        _nameLabel = GetComponentInChildren<Text>(includeInactive: true);
        RefreshActive();
        RefreshCollapse();
    }
}

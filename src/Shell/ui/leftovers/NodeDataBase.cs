using System.Text.Json;
using System.Text.Json.Serialization;

namespace TestNode;

/// <summary>The record of one prototype node: its child records, its conditions and its flags.</summary>
[Serializable]
public class NodeDataBase
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public List<NodeDataBase> childrenNodes = new();
    public List<NodeDataBase> orConditions = new();
    public List<NodeDataBase> andConditions = new();
    public string? nodeName;
    public bool isActive;
    public bool isCollapse;

    /// <summary>The node that owns the record; a scene reference, so it is not written.</summary>
    [JsonIgnore]
    public NodeBase? node;

    public NodeDataBase(NodeBase? nodeMono) => node = nodeMono;

    /// <summary>The record as JSON (public fields; the owning node left out).</summary>
    public virtual string Serialize() => JsonSerializer.Serialize(this, GetType(), Json);

    /// <summary>The direct children in order, then each direct child's <see cref="GetChildrenNodes"/> in order.</summary>
    public List<NodeDataBase> GetChildrenNodes()
    {
        var list = new List<NodeDataBase>(childrenNodes);
        foreach (var child in childrenNodes)
        {
            list.AddRange(child.GetChildrenNodes());
        }
        return list;
    }
}

/// <summary>One node of an exported layout tree.</summary>
[Serializable]
public class NodeData
{
    public string? name;
    public bool active;
    public Vector3Data? position;
    public float rotation;
    public Vector3Data? scale;
    public SizeData? size;
    public AnchorData? anchor;
    public List<ComponentData>? components;
    public List<NodeData>? children;
}

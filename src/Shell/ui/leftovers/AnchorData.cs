/// <summary>A node's anchor in an exported layout tree.</summary>
[Serializable]
public class AnchorData
{
    public float x;
    public float y;
}

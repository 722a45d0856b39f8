/// <summary>A node's size in an exported layout tree.</summary>
[Serializable]
public class SizeData
{
    public float width;
    public float height;
}

/// <summary>One component of a node in an exported layout tree (a label's text and font, a sprite's frame).</summary>
[Serializable]
public class ComponentData
{
    public string? type;
    public string? @string;
    public int fontSize;
    public int lineHeight;
    public ColorData? color;
    public int width;
    public string? spriteFrame;
}

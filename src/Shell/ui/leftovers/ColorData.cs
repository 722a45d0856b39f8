/// <summary>A colour of an exported layout tree, four channels of 0 to 255.</summary>
[Serializable]
public class ColorData
{
    public int r;
    public int g;
    public int b;
    public int a;
}

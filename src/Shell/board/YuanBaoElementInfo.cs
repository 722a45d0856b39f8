/// <summary>One ingot tile of a spin result: its position and type. Carried for the server's records.</summary>
public sealed class YuanBaoElementInfo
{
    public int pos;
    public int type;
}

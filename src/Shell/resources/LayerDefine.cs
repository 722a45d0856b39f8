/// <summary>Names of the engine layers the shell puts objects on.</summary>
public static class LayerDefine
{
    /// <summary>The layer of window objects and the UI root.</summary>
    public const string UI = "UI";
}

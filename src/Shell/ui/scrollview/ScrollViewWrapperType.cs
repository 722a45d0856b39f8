using Engine.Lua;

/// <summary>Which recycling view a <see cref="ScrollViewWrapper"/> drives.</summary>
[ScriptVisible]
public enum ScrollViewWrapperType
{
    List = 0,
    Grid = 1,
}

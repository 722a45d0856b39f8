using Engine.Lua;

/// <summary>The shape of the guide's hole.</summary>
[ScriptVisible]
public enum GuideType
{
    Rect = 0,
    Circle = 1,
}

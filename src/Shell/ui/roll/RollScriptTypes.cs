using Engine.Lua;
using Engine.Tweening;

/// <summary>What the scripts reach of the number rolls beyond the widgets' own attributes: the rolls' ease type.</summary>
public static class RollScriptTypes
{
    public static void Register(ScriptTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Register(typeof(EaseType));
    }
}

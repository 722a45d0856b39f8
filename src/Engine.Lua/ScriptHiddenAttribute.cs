namespace Engine.Lua;

/// <summary>Keeps one public member of a <see cref="ScriptVisibleAttribute"/> type out of Lua's reach.</summary>
[AttributeUsage(
    AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Constructor,
    Inherited = false)]
public sealed class ScriptHiddenAttribute : Attribute
{
}

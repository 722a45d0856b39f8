namespace Engine.Lua;

/// <summary>
/// Makes C# reachable from Lua. On a type: every public member of the type (and of its script-visible base types),
/// except those marked <see cref="ScriptHiddenAttribute"/>. On a member of a type that is not marked as a whole:
/// that member only (the type becomes reachable with just the marked members). On a static class whose methods are
/// extension methods: those methods are also callable with ':' on the extended types.
/// </summary>
[AttributeUsage(
    AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface |
    AttributeTargets.Delegate | AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field |
    AttributeTargets.Constructor,
    Inherited = false)]
public sealed class ScriptVisibleAttribute : Attribute
{
}

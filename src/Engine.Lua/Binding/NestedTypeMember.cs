namespace Engine.Lua.Binding;

/// <summary>A public nested type, reached through its outer type's table.</summary>
internal sealed class NestedTypeMember : BoundMember
{
    public NestedTypeMember(Type nested)
        : base(nested.Name)
    {
        Nested = nested;
    }

    public Type Nested { get; }
}

namespace Engine.Lua.Binding;

/// <summary>An enum member or a const field: a value fixed at bind time.</summary>
internal sealed class ConstantMember : BoundMember
{
    public ConstantMember(string name, object? value)
        : base(name)
    {
        Value = value;
    }

    public object? Value { get; }
}

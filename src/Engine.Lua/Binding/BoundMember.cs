namespace Engine.Lua.Binding;

/// <summary>One name a type offers to Lua: a method group, a property or field, a constant or a nested type.</summary>
internal abstract class BoundMember
{
    protected BoundMember(string name)
    {
        Name = name;
    }

    public string Name { get; }
}

using System.Reflection;

namespace Engine.Lua.Binding;

/// <summary>The members of one type that Lua can reach, as the registry decided; built once per type.</summary>
internal sealed class TypeMemberSet
{
    public TypeMemberSet(Type type)
    {
        Type = type;
    }

    public Type Type { get; }

    public List<ConstructorInfo> Constructors { get; } = new();

    /// <summary>A struct can always be made with no arguments (all fields zero).</summary>
    public bool HasDefaultStructConstructor { get; set; }

    public List<MethodInfo> InstanceMethods { get; } = new();

    public List<MethodInfo> StaticMethods { get; } = new();

    public List<PropertyInfo> InstanceProperties { get; } = new();

    public List<PropertyInfo> StaticProperties { get; } = new();

    public List<PropertyInfo> Indexers { get; } = new();

    public List<FieldInfo> InstanceFields { get; } = new();

    public List<FieldInfo> StaticFields { get; } = new();

    /// <summary>Arithmetic and comparison operators, exposed as metamethods.</summary>
    public List<MethodInfo> Operators { get; } = new();

    /// <summary>Extension methods from registered static classes whose first parameter accepts this type.</summary>
    public List<MethodInfo> Extensions { get; } = new();

    public List<Type> NestedTypes { get; } = new();

    /// <summary>Events, called as methods with "+" or "-" and a handler.</summary>
    public List<EventInfo> InstanceEvents { get; } = new();

    public List<EventInfo> StaticEvents { get; } = new();
}

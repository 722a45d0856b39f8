using System.Text.Json;
using Engine.Core;

namespace Engine.Templates;

/// <summary>Declares the serialised fields of one registered component type.</summary>
public sealed class ComponentTypeBuilder<T> where T : Component
{
    private readonly ComponentType _type;

    internal ComponentTypeBuilder(ComponentType type)
    {
        _type = type;
    }

    /// <summary>A field that documents may set on components of this type.</summary>
    public ComponentTypeBuilder<T> Field(string name, Action<T, JsonElement, TemplateContext> setter)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(setter);
        _type.AddField(name, (component, value, context) => setter((T)component, value, context));
        return this;
    }
}

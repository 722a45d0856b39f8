using Engine.Core;

namespace Engine.Templates;

/// <summary>A component type that documents may name: how to add it and how to set each serialised field.</summary>
public sealed class ComponentType
{
    private readonly Dictionary<string, FieldSetter> _fields = new(StringComparer.Ordinal);
    private readonly Func<SceneObject, Component> _add;

    internal ComponentType(string name, Type type, Func<SceneObject, Component> add)
    {
        Name = name;
        Type = type;
        _add = add;
    }

    public string Name { get; }

    public Type Type { get; }

    public IReadOnlyCollection<string> FieldNames => _fields.Keys;

    /// <summary>The component on the object: the existing one for types an object has once (transforms), else a new one.</summary>
    public Component AddTo(SceneObject obj) => _add(obj);

    public bool TryGetField(string name, out FieldSetter setter) => _fields.TryGetValue(name, out setter!);

    internal void AddField(string name, FieldSetter setter) => _fields[name] = setter;
}

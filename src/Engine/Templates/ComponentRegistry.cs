using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// The component types that documents may name, by class name or full name. The engine's and the shell's
/// types are registered in one place each; nothing is discovered by reflection.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, ComponentType> _byName = new(StringComparer.Ordinal);

    /// <summary>Registers a type under its class name and its full name.</summary>
    public ComponentTypeBuilder<T> Register<T>() where T : Component, new()
    {
        var type = new ComponentType(typeof(T).Name, typeof(T), obj => obj.AddComponent<T>());
        _byName[typeof(T).Name] = type;
        _byName[typeof(T).FullName!] = type;
        return new ComponentTypeBuilder<T>(type);
    }

    /// <summary>The fields of an already registered type, to add more (a subsystem extending an engine type).</summary>
    public ComponentTypeBuilder<T> Extend<T>() where T : Component
    {
        if (!_byName.TryGetValue(typeof(T).Name, out var type) || type.Type != typeof(T))
        {
            throw new InvalidOperationException($"{typeof(T).Name} is not registered");
        }
        return new ComponentTypeBuilder<T>(type);
    }

    public bool TryGet(string name, out ComponentType type) => _byName.TryGetValue(name, out type!);

    public IEnumerable<ComponentType> Types => _byName.Values.Distinct();
}

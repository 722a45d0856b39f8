using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A named way to make one item of a recycling view: <see cref="Create"/> builds a fresh object under a parent (from a
/// template document, or by code). The view pools what it makes by this name.
/// </summary>
public sealed class ItemTemplate
{
    private readonly Func<Transform, SceneObject> _create;

    public ItemTemplate(string name, Func<Transform, SceneObject> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _create = create ?? throw new ArgumentNullException(nameof(create));
    }

    public string Name { get; }

    /// <summary>Builds a new object under <paramref name="parent"/>. Main thread.</summary>
    public SceneObject Create(Transform parent) => _create(parent);

    public override string ToString() => Name;
}

using Engine.Assets;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Instantiates a loaded window template with the app's template loader (<see cref="AssetSystem.TemplateLoader"/>,
/// which knows every component type of the app): the scripts' way to make a copy of a template. Immediate, main
/// thread: every Awake of the copy has run when it returns, its Starts run before its first Update.
/// </summary>
public static class TemplateInstantiator
{
    /// <summary>A copy of <paramref name="template"/> as a root of the active scene.</summary>
    public static SceneObject Instantiate(TemplateDocument template) => Instantiate(template, null);

    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/> (none: a root of the active scene). Throws for
    /// no template, a scene document, a destroyed parent, or when no template loader is set.
    /// </summary>
    public static SceneObject Instantiate(TemplateDocument template, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsScene)
        {
            throw new ArgumentException($"{template.Source} is a scene, not a window template; load it as a scene", nameof(template));
        }
        if (parent is not null && parent.IsDestroyed)
        {
            throw new ArgumentException("the parent was destroyed", nameof(parent));
        }
        var loader = AssetSystem.TemplateLoader
            ?? throw new InvalidOperationException("no template loader is set (AssetSystem.TemplateLoader) to instantiate templates with");
        return loader.Instantiate(template, parent);
    }
}

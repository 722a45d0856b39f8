using Engine.Core;
using Engine.Templates;

namespace Engine.Assets;

/// <summary>Builds one scene document read from a package, and hands every other name to the builder it stands in for.</summary>
internal sealed class PackageSceneBuilder : ISceneBuilder
{
    private readonly string _name;
    private readonly TemplateDocument _document;
    private readonly TemplateLoader _loader;
    private readonly ISceneBuilder? _previous;

    public PackageSceneBuilder(string name, TemplateDocument document, TemplateLoader loader, ISceneBuilder? previous)
    {
        _name = name;
        _document = document;
        _loader = loader;
        _previous = previous;
    }

    public bool HasScene(string name) => name == _name || (_previous?.HasScene(name) ?? false);

    public void Build(string name, Scene scene)
    {
        if (name == _name)
        {
            _loader.BuildScene(_document);
            return;
        }
        (_previous ?? throw new ArgumentException($"no scene named \"{name}\"", nameof(name))).Build(name, scene);
    }
}

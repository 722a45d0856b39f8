using Engine.Core;

namespace Engine.Templates;

/// <summary>Builds scenes from scene documents found by name through a reader (the package, a folder).</summary>
public sealed class DocumentSceneBuilder : ISceneBuilder
{
    private readonly Func<string, string?> _readScene;
    private readonly TemplateLoader _loader;

    /// <param name="readScene">The document text of a scene by name, or null when there is none.</param>
    public DocumentSceneBuilder(Func<string, string?> readScene, TemplateLoader loader)
    {
        _readScene = readScene ?? throw new ArgumentNullException(nameof(readScene));
        _loader = loader ?? throw new ArgumentNullException(nameof(loader));
    }

    public bool HasScene(string name) => _readScene(name) is not null;

    public void Build(string name, Scene scene)
    {
        var text = _readScene(name) ?? throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        _loader.BuildScene(TemplateDocument.Parse(text, name));
    }
}

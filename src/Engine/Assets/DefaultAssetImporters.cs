using Engine.Core;
using Engine.Templates;
using Engine.UI;

namespace Engine.Assets;

/// <summary>
/// The one place where asset types are registered with the package manager's importers; the rest of the package
/// manager knows none of them. Bytes (<c>byte[]</c>) and text (<c>string</c>) need no registration.
/// </summary>
public static class DefaultAssetImporters
{
    public static readonly IReadOnlyList<string> ImageExtensions = new[] { ".png", ".jpg", ".jpeg" };
    public static readonly IReadOnlyList<string> AudioExtensions = new[] { ".mp3", ".wav", ".ogg" };

    /// <summary>Registers every known importer into the registry. The first type of an extension is what an "any asset" load gives.</summary>
    public static void RegisterAll(AssetImporterRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // Window templates and scenes are JSON documents of our own.
        registry.Register<TemplateDocument>(new[] { ".prefab", ".scene" },
            c => TemplateDocument.Parse(AssetImporterRegistry.DecodeText(c.Bytes), c.AssetPath));
        // Decode checks the byte length and the header's dimensions against its caps before decoding.
        registry.Register<Texture2D>(ImageExtensions, c => Texture2D.Decode(c.Bytes, NameOf(c)));
        registry.Register<Sprite>(ImageExtensions, c => Texture2D.Decode(c.Bytes, NameOf(c)) is { } texture ? SpriteOf(texture, c.Bytes) : null);
        registry.Register<AudioClip>(AudioExtensions, c => AudioClip.Create(c.Bytes, NameOf(c)));
        registry.Register<Material>(new[] { ".mat" }, c => MaterialReader.Read(c.Bytes, c.AssetPath, NameOf(c)), anyThread: false);
    }

    private static Sprite SpriteOf(Texture2D texture, byte[] bytes)
    {
        var sprite = Sprite.Create(texture);
        // A nine-slice border written into the PNG; one that does not fit the image is left out with a warning.
        if (PngSpriteBorder.TryRead(bytes, out var border))
        {
            try
            {
                sprite = Sprite.Create(texture, border: border);
            }
            catch (ArgumentOutOfRangeException e)
            {
                EngineConsole.LogWarning($"Sprite '{texture.Name}': {e.Message}; drawn without a border");
            }
        }
        sprite.Name = texture.Name;
        return sprite;
    }

    private static string NameOf(AssetImportContext context) => Path.GetFileNameWithoutExtension(context.AssetPath);
}

/*
 * Checks how importers turn an asset's bytes into the requested type, chosen by file extension and
 * type together. Most of the tests use the registry that AssetSystem provides, while the one on
 * replacement builds its own. Import returns the object, or null with an error text in its out
 * parameter, so a bad asset is reported without an exception.
 */
using Engine.Assets;
using Engine.Templates;
using Engine.UI;

namespace Engine.Tests.Assets;

public sealed class AssetImporterRegistryTests : AssetTestBase
{
    /// <summary>
    /// A null in the last column means that CanImport must refuse. The extension is matched without
    /// regard to case, as a.PNG shows, and a base type such as object or EngineObject is accepted
    /// when an importer makes something derived from it.
    /// </summary>
    public static TheoryData<string, Type, Type?> Resolutions => new()
    {
        { "Assets/a.prefab", typeof(TemplateDocument), typeof(TemplateDocument) },
        { "Assets/a.prefab", typeof(object), typeof(TemplateDocument) },
        { "Assets/a.prefab", typeof(byte[]), typeof(byte[]) },
        { "Assets/a.prefab", typeof(string), typeof(string) },
        { "Assets/a.bin", typeof(object), typeof(byte[]) },
        { "Assets/a.png", typeof(Texture2D), typeof(Texture2D) },
        { "Assets/a.PNG", typeof(Sprite), typeof(Sprite) },
        { "Assets/a.png", typeof(Engine.Core.EngineObject), typeof(Texture2D) },
        { "Assets/a.mp3", typeof(AudioClip), typeof(AudioClip) },
        { "Assets/a.mat", typeof(Material), typeof(Material) },
        { "Assets/a.png", typeof(AudioClip), null },
        { "Assets/noextension", typeof(TemplateDocument), null },
    };

    [Theory]
    [MemberData(nameof(Resolutions))]
    public void ImportersAreChosenByExtensionAndRequestedType(string path, Type requested, Type? made)
    {
        var registry = AssetSystem.Importers;
        Assert.Equal(made is not null, registry.CanImport(path, requested));
    }

    [Fact]
    public void BytesTextAndDocumentsAreMadeFromTheBytes()
    {
        var registry = AssetSystem.Importers;
        // The text starts with a byte order mark, which must survive in the raw bytes but be gone
        // from the decoded string, and must not upset the JSON parser.
        var bytes = Utf8("\uFEFF{ \"name\": \"W\" }");

        // A request for byte[] returns the very array passed in, not a copy, so a caller that
        // changes one changes both.
        Assert.Same(bytes, registry.Import("Assets/w.prefab", bytes, typeof(byte[]), out _));
        Assert.Equal("{ \"name\": \"W\" }", registry.Import("Assets/w.prefab", bytes, typeof(string), out _));
        Assert.Equal("W", ((TemplateDocument)registry.Import("Assets/w.prefab", bytes, typeof(TemplateDocument), out _)!).Root.Name);
    }

    [Fact]
    public void ImagesSoundsAndMaterialsComeFromTheirImporters()
    {
        var registry = AssetSystem.Importers;

        var sprite = (Sprite)registry.Import("Assets/Res/UIAtlas/icon.png", TinyPng.Create(3, 2), typeof(Sprite), out var error)!;
        // Passing the error as the assertion message shows why an import failed. The cast above
        // lets a null result through, so this line is reached even then.
        Assert.True(error.Length == 0, error);
        Assert.Equal(("icon", 3, 2), (sprite.Name, sprite.Texture.Width, sprite.Texture.Height));

        var material = (Material)registry.Import("Assets/Res/Mat/Gray.mat",
            Utf8("""{ "shader": "UI/Gray", "floats": { "_Slider": 2.5 }, "vectors": { "_Center": [1, 2] }, "colors": { "_Tint": "#FF000080" } }"""),
            typeof(Material), out error)!;
        Assert.True(error.Length == 0, error);
        Assert.Equal(("UI/Gray", "Gray", 2.5f), (material.ShaderName, material.Name, material.GetFloat("_Slider")));
        // The file gives only two numbers, so the remaining components of the vector are filled
        // with zero.
        Assert.Equal(new System.Numerics.Vector4(1, 2, 0, 0), material.GetVector("_Center"));

        // Unreadable data gives null and an error that names the asset.
        Assert.Null(registry.Import("Assets/Res/UIAtlas/bad.png", Utf8("not a png"), typeof(Texture2D), out error));
        Assert.Contains("Assets/Res/UIAtlas/bad.png", error);
        Assert.Null(registry.Import("Assets/Res/Sounds/x.mp3", Utf8("not audio"), typeof(AudioClip), out error));
        Assert.Contains("x.mp3", error);
    }

    [Fact]
    public void ALaterRegistrationOfATypeReplacesTheEarlierAndAnImporterFailureIsReported()
    {
        // A separate registry keeps these registrations out of the shared one, which outlives a
        // single manager.
        var registry = new AssetImporterRegistry();
        registry.Register<string[]>(new[] { ".csv" }, c => new[] { "first" });
        // The extension may be given with or without its dot. Both forms name the same entry, so
        // this importer replaces the one above and "a,b" gives two items, not "first".
        registry.Register<string[]>(new[] { "csv" }, c => AssetImporterRegistry.DecodeText(c.Bytes).Split(','));
        registry.Register<Uri>(new[] { AssetImporterRegistry.AnyExtension }, c => throw new FormatException("bad address"));

        Assert.Equal(new[] { "a", "b" }, registry.Import("Assets/t.csv", Utf8("a,b"), typeof(string[]), out _));
        Assert.Null(registry.Import("Assets/t.url", Utf8("x"), typeof(Uri), out var error));
        // The importer's exception is caught and its message put in brackets after the path and
        // the requested type.
        Assert.Equal("Assets/t.url: cannot be imported as Uri (bad address)", error);
    }
}

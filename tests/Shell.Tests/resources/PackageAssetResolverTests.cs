/*
 * Checks how PackageAssetResolver caches, releases and refuses assets, using a three-file package
 * opened in a headless host. Each test calls Open first, because it sets the engine's
 * synchronization context for the test method as well as creating the package. Failed loads are
 * judged by the null result together with the error lines in the host's console.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Tasks;
using Engine.Testing;
using Engine.UI;

namespace Shell.Tests.Resources;

public sealed class PackageAssetResolverTests : IDisposable
{
    private const string Sprite = "Assets/Res/UIAtlas/a.png";
    private const string FontPath = "Assets/Res/Fonts/ui.ttf";

    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// May be called again in one test once the earlier package is destroyed, which is how the
    /// replacement test gets its second package.
    /// </summary>
    private ResourcePackage Open()
    {
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        // The smallest font installed is enough to show that a font is read from the package's bytes.
        var font = Directory.EnumerateFiles("/usr/share/fonts", "*.tt?", SearchOption.AllDirectories).MinBy(p => new FileInfo(p).Length);
        // A machine without any font under that folder stops here instead of failing later in the
        // font load.
        Assert.NotNull(font);
        return ResTestPackage.Open(_t, new Dictionary<string, byte[]>
        {
            [Sprite] = ResTestPackage.Png,
            [ResWindowScene.GrayMaterial] = ResTestPackage.Utf8("""{ "shader": "UI/Gray", "floats": { "_Slider": 2 } }"""),
            [FontPath] = File.ReadAllBytes(font),
        });
    }

    [Fact]
    public void Assets_load_once_per_path_and_type_and_stay_held_until_ReleaseAll()
    {
        var package = Open();
        var resolver = new PackageAssetResolver(package);

        var sprite = resolver.Load<Sprite>(Sprite);
        Assert.NotNull(sprite);
        Assert.Same(sprite, resolver.Load<Sprite>(Sprite));
        // The sprite of this path is already held, yet asking for a texture must give a texture:
        // the type is part of the key.
        Assert.NotNull(resolver.Load<Texture2D>(Sprite));
        Assert.Equal(2f, resolver.Load<Material>(ResWindowScene.GrayMaterial)!.GetFloat("_Slider"));
        var font = resolver.Load<Font>(FontPath);
        Assert.NotNull(font);
        Assert.Same(font, resolver.Load<Font>(FontPath));

        // Held: a load of the same path and type shares the resolver's object.
        var other = package.LoadAssetSync<Sprite>(Sprite);
        Assert.Same(sprite, other.GetAssetObject<Sprite>());
        // Drops only this handle's hold; the resolver's own one lasts until ReleaseAll.
        other.Release();
        resolver.ReleaseAll();
        // A new object proves that ReleaseAll emptied the cache and let go of the asset.
        Assert.NotSame(sprite, resolver.Load<Sprite>(Sprite));
        Assert.Empty(_t.Console.Errors);
    }

    [Theory]
    [InlineData("Assets/Res/UIAtlas/missing.png", "missing.png")]
    [InlineData("../Assets/Res/UIAtlas/a.png", "refused")]
    [InlineData("/etc/passwd", "refused")]
    [InlineData("Assets\\Res\\UIAtlas\\a.png", "refused")]
    public void A_path_that_cannot_be_loaded_gives_null_and_one_error_line(string path, string said)
    {
        var resolver = new PackageAssetResolver(Open());

        Assert.Null(resolver.Load<Sprite>(path));

        // The missing file has a well-formed path and fails on lookup, while the other three are
        // refused for their form, even the backslash spelling of a file that exists.
        Assert.Contains(said, Assert.Single(_t.Console.Errors).Message);
    }

    [Fact]
    public void The_package_is_asked_for_at_each_load_so_a_replaced_package_is_used()
    {
        var first = Open();
        // Passing a function instead of a package makes the resolver look up the current default
        // at each load.
        var resolver = new PackageAssetResolver(() => AssetSystem.DefaultPackage);
        var before = resolver.Load<Sprite>(Sprite);

        AssetSystem.DestroyPackage(ResTestPackage.PackageName);
        // The sprite loaded before does not answer for a destroyed package; the load gives null.
        Assert.Null(resolver.Load<Sprite>(Sprite));
        Assert.Contains("no package", Assert.Single(_t.Console.Errors).Message);
        var second = Open();

        Assert.NotSame(first, second);
        var after = resolver.Load<Sprite>(Sprite);
        Assert.NotNull(after);
        Assert.NotSame(before, after);
    }
}

using Engine.Assets;
using Engine.Tasks;
using Engine.Testing;

namespace Shell.Tests.Resources;

/// <summary>A headless host, a small "DefaultPackage" opened in the given mode and the resource manager bound to it.</summary>
public abstract class ResManagerTestBase : IDisposable
{
    protected const string SpriteA = "Assets/Res/UIAtlas/a.png";
    protected const string SpriteB = "Assets/Res/UIAtlas/b.png";
    protected const string Broken = "Assets/Res/UIAtlas/broken.png";
    protected const string Missing = "Assets/Res/UIAtlas/missing.png";
    protected const string Table = "Assets/Res/Config/table.json";
    protected const string ScenePath = "Assets/Scenes/Extra.scene";
    protected const string OtherScenePath = "Assets/Scenes/Other.scene";

    protected ResManagerTestBase()
    {
        ResTestPackage.ResetShell();
        T = new TestHost();
    }

    protected TestHost T { get; }

    protected ResourcePackage Package { get; private set; } = null!;

    protected ResManager Res { get; private set; } = null!;

    public void Dispose()
    {
        ResTestPackage.ResetShell();
        T.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Call first in each test: xunit runs the test method under its own context, set before the method starts.</summary>
    protected void Open(RUN_MODE mode = RUN_MODE.Local)
    {
        // The app calls in from the frame loop with the engine's main-thread context current; so do the tests.
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        Package = ResTestPackage.Open(T, new Dictionary<string, byte[]>
        {
            [SpriteA] = ResTestPackage.Png,
            [SpriteB] = ResTestPackage.Png,
            // PNG magic, then nothing a decoder can read.
            [Broken] = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3],
            [Table] = ResTestPackage.Utf8("{ \"rows\": 3 }"),
            ["Assets/luaScripts/make.lua"] = ResTestPackage.Utf8("print('make')"),
            ["Assets/luaScripts/plain_text.lua"] = ResTestPackage.Utf8("return 1"),
            ["Assets/luaScripts/plain_empty.lua"] = [],
            ["Assets/luaScripts/plain_short.lua"] = ResTestPackage.Utf8("ab"),
            [ScenePath] = ResTestPackage.Utf8("""{ "roots": [ { "name": "ExtraRoot" } ] }"""),
            [OtherScenePath] = ResTestPackage.Utf8("""{ "roots": [ { "name": "OtherRoot" } ] }"""),
        }, mode);
        Res = ResManager.Instance!;
        Res.ResetPackage();
    }
}

/*
 * Runs small Lua chunks against the engine bindings and compares what they return or leave behind
 * with the C# view of the same state. The constructor packs a sound, an image and a template next
 * to the recording entry script, opens the package, starts the script host and defines the Lua
 * shortcuts E, U and V2. LoadAsset then fetches packed files as typed objects, which tests hand to
 * Lua with SetGlobal. Lua globals outlive a chunk while locals do not, so what a later chunk needs
 * is kept global. xUnit builds a new instance for each test, and the base fixture resets the
 * script host and shell state before and after it.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Lua;
using Engine.Templates;
using Engine.UI;
using Shell.Tests.Resources;
using TestSupport;

namespace Shell.Tests.Scripting;

/// <summary>
/// The engine surface beside the shell's classes, called from Lua in the real script host: preferences, the
/// application, the screen, the random generator, sounds and window templates. The UI components and the bad-input
/// table are in the other parts of this class.
/// </summary>
public sealed partial class EngineSurfaceScriptTests : ScriptHostFixture
{
    private const string SoundPath = "Assets/Res/Sounds/Effect/beep.wav";
    private const string ImagePath = "Assets/Res/UIAtlas/dot.png";
    private const string TemplatePath = "Assets/Res/UIPrefab/ProbeWindow.prefab";

    /// <summary>
    /// Three levels deep, with the label at ProbeWindow/Ok/Label. The sprite is the same path as
    /// ImagePath, so that file must be in the package for the button's image to get it.
    /// </summary>
    private const string ProbeWindow = """
        { "name": "ProbeWindow", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "children": [
            { "name": "Ok", "rect": { "sizeDelta": [200, 80] },
              "components": [ { "type": "Image", "sprite": "Assets/Res/UIAtlas/dot.png" }, { "type": "Button" } ],
              "children": [ { "name": "Label", "rect": { "sizeDelta": [200, 80] },
                              "components": [ { "type": "Text", "text": "确定", "fontSize": 40 } ] } ] } ] }
        """;

    private LuaSvrManagerNew Host { get; }

    private LuaVm Lua => Host.LuaEnv!;

    public EngineSurfaceScriptTests()
    {
        var files = Files(EntryScript());
        // 800 bytes of 16-bit mono are 400 samples, which at 8000 Hz last 0.05 s, the length the
        // sound test expects.
        files[SoundPath] = Wav(8000, 800);
        files[ImagePath] = ResTestPackage.Png;
        files[TemplatePath] = ResTestPackage.Utf8(ProbeWindow);
        // The package holds the entry script, so it is opened before the host starts; the
        // shortcuts come last because they need the Lua state that is there after initialize.
        Open(files);
        Host = LuaSvrManagerNew.Instance!;
        Host.initialize();
        Lua.DoString("E = CS.Engine.Core; U = CS.Engine.UI; V2 = CS.System.Numerics.Vector2");
    }

    [Fact]
    public void Preferences_set_from_lua_are_read_in_csharp_and_saved_to_the_file()
    {
        Preferences.SetString("fromCs", "你好");
        // gone is set and deleted before Save, so it is absent both in memory and in the file.
        // GetInt on name meets a string and falls back to the given 7, just as a missing key falls
        // back to its default.
        var read = Lua.DoString(
            "local P = E.Preferences\n" +
            "P.SetInt('coins', 1200); P.SetFloat('volume', 0.25); P.SetString('name', '玩家')\n" +
            "P.SetInt('gone', 1); P.DeleteKey('gone')\n" +
            "P.Save()\n" +
            "return P.GetString('fromCs'), P.HasKey('coins'), P.HasKey('gone'), P.GetInt('gone', -1), " +
            "P.GetInt('name', 7), P.GetFloat('missing', 1.5), math.type(P.GetInt('coins'))");

        Assert.Equal(new object?[] { "你好", true, false, -1L, 7L, 1.5, "integer" }, read);
        Assert.Equal((1200, 0.25f, "玩家"), (Preferences.GetInt("coins"), Preferences.GetFloat("volume"), Preferences.GetString("name")));
        using var file = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(T.DataFolder, Preferences.FileName)));
        // In the file a key maps to an object whose value property holds the number.
        Assert.Equal(1200, file.RootElement.GetProperty("coins").GetProperty("value").GetInt32());
        Assert.False(file.RootElement.TryGetProperty("gone", out _));
    }

    [Fact]
    public void The_application_screen_and_time_scale_are_read_and_set_from_lua()
    {
        Application.SetLaunchUrl("gameshell://room?id=7");
        Screen.SetSize(540, 960);

        var read = Lua.DoString(
            "local A = E.Application\n" +
            "A.TargetFrameRate = 30\n" +
            "E.Time.TimeScale = 0.5\n" +
            "return A.Platform == E.RuntimePlatform.LinuxPlayer, A.AbsoluteUrl, A.TargetFrameRate, U.Screen.Width, U.Screen.Height");

        Assert.Equal(new object?[] { true, "gameshell://room?id=7", 30L, 540L, 960L }, read);
        Assert.Equal((30, 0.5f), (Application.TargetFrameRate, Time.TimeScale));
        // onLink is global so that the later chunk can pass the same function with '-' to
        // unsubscribe.
        Lua.DoString("links = {}; function onLink(url) links[#links + 1] = url end; E.Application.DeepLinkActivated('+', onLink)");
        T.Host.PostDeepLink("gameshell://mail");
        T.Step();
        Lua.DoString("E.Application.DeepLinkActivated('-', onLink)");
        T.Host.PostDeepLink("gameshell://shop");
        T.Step();
        // The handler heard the first link only; the link read afterwards is the last one.
        Assert.Equal(new object?[] { 1L, "gameshell://mail", "gameshell://shop" }, Lua.DoString("return #links, links[1], E.Application.AbsoluteUrl"));
        Assert.False(Application.QuitRequested);
        // Quit records the request and the exit code and then returns, so the test can go on after
        // it.
        Lua.DoString("E.Application.Quit(3)");
        Assert.Equal((true, 3), (Application.QuitRequested, Application.ExitCode));
        // With the phone stand-in the scripts take the Android paths, as the activity bridge does.
        new Engine.Platform.PhoneStandIn().SwitchOn();
        Assert.Equal(true, Lua.DoString("return E.Application.Platform == E.RuntimePlatform.Android")[0]);
    }

    [Fact]
    public void The_random_generator_seeded_from_lua_gives_the_engine_sequence()
    {
        // Whole-number arguments draw an integer and arguments such as 1.0 draw a float, so both
        // forms of Range are covered. Seeding again with 42 must repeat the first draw.
        var drawn = Lua.DoString(
            "local R = E.Random\n" +
            "R.InitState(42)\n" +
            "local a, b, c = R.Range(0, 100), R.Range(-1.0, 1.0), R.Value\n" +
            "R.InitState(42)\n" +
            "return a, b, c, R.Range(0, 100), math.type(a)");

        // The generator is static and the Lua draws have moved it on, so it is seeded again. The
        // tuple below is evaluated left to right, which keeps the draws in the same order as in
        // Lua.
        Engine.Core.Random.InitState(42);
        var expected = (Engine.Core.Random.Range(0, 100), Engine.Core.Random.Range(-1f, 1f), Engine.Core.Random.Value);
        Assert.Equal((long)expected.Item1, drawn[0]);
        // Lua hands the float back as a double; narrowing it restores the exact float, so no
        // tolerance is needed.
        Assert.Equal(expected.Item2, (float)(double)drawn[1]!);
        Assert.Equal(expected.Item3, (float)(double)drawn[2]!);
        Assert.Equal(drawn[0], drawn[3]);
        Assert.Equal("integer", drawn[4]);
    }

    [Fact]
    public void A_sound_played_from_lua_reaches_the_audio_output_and_stops()
    {
        var output = new RecordingAudioOutput();
        // Set before Play, because without an output Play returns false, as the last assertion
        // shows.
        AudioPlayer.Output = output;
        var clip = LoadAsset<AudioClip>(SoundPath);
        Lua.SetGlobal("clip", clip);

        var played = Lua.DoString(
            "local A = U.AudioPlayer\n" +
            "local ok = A.Play(clip, 0.5)\n" +
            "local playing = A.IsPlaying(clip)\n" +
            "A.Stop(clip)\n" +
            "return ok, playing, A.IsPlaying(clip), clip.Frequency, clip.Channels, clip.Length");

        Assert.Equal(new object?[] { true, true, false, 8000L, 1L, 0.05 }, played.Select(Round));
        Assert.Equal([(clip, 0.5f)], output.Played);
        AudioPlayer.Output = null;
        Assert.Equal(false, Lua.DoString("return U.AudioPlayer.Play(clip)")[0]);
    }

    [Fact]
    public void A_window_template_instantiated_from_lua_is_found_under_its_parent_with_its_components_awake()
    {
        var template = LoadAsset<TemplateDocument>(TemplatePath);
        var parent = new SceneObject("Layer", withRectTransform: true);
        Lua.SetGlobal("template", template);
        Lua.SetGlobal("parent", parent.Transform);

        // The first instance goes under parent and the second, made without one, has no parent, so
        // parent:Find meets just the first. clicks is global since both the listener and a later
        // chunk use it.
        var found = Lua.DoString(
            "local go = CS.Engine.Templates.TemplateInstantiator.Instantiate(template, parent)\n" +
            "clicks = 0\n" +
            "local ok = parent:Find('ProbeWindow/Ok')\n" +
            "ok.SceneObject:GetComponent(U.Button).OnClick:AddListener(function() clicks = clicks + 1 end)\n" +
            "local label = ok:Find('Label').SceneObject:GetComponent(U.Text)\n" +
            "local loose = CS.Engine.Templates.TemplateInstantiator.Instantiate(template)\n" +
            "return go.Name, go.Transform.Parent == parent, label.Content, loose.Transform.Parent == nil, template.IsScene");

        Assert.Equal(new object?[] { "ProbeWindow", true, "确定", true, false }, found);
        var button = parent.Transform.Find("ProbeWindow/Ok")!.SceneObject.GetComponent<Button>()!;
        Assert.NotNull(button.SceneObject.GetComponent<Image>()!.Sprite);
        button.Press();
        Assert.Equal(1L, Lua.DoString("return clicks")[0]);
        T.Step();
        Assert.Empty(T.Console.Errors);
    }

    /// <summary>
    /// The as cast gives null both for an absent asset object and for one of another type; either
    /// way the exception names the path and the wanted type, so a test does not go on with a null
    /// asset.
    /// </summary>
    private static T LoadAsset<T>(string path) where T : class =>
        ResManager.Instance!.LoadSync_ManualRelease_ForLua(path).AssetObject as T
        ?? throw new InvalidOperationException($"{path} did not load as {typeof(T).Name}");

    // Floats from Lua come back as doubles; a clip length of 0.05 s is not exact in a float.
    private static object? Round(object? value) => value is double d ? Math.Round(d, 4) : value;

    /// <summary>A mono 16-bit PCM WAV file of <paramref name="dataBytes"/> bytes of silence.</summary>
    private static byte[] Wav(int rate, int dataBytes) => WavFiles.Silence(rate, 1, 16, dataBytes);
}

/*
 * Runs one faulty Lua statement per row and checks that the error stays inside Lua. The test first
 * publishes assets, UI components and already destroyed objects as Lua globals, then runs the
 * row's statement under pcall and looks for the member and argument texts in the message. Finally
 * it steps a frame and makes valid calls, to show that the scripts' loop and the engine still work
 * and that nothing was logged as an error.
 */
using Engine.Core;
using Engine.Templates;
using Engine.UI;

namespace Shell.Tests.Scripting;

/// <summary>Wrong types, none, destroyed objects and out-of-range values from Lua: a Lua error naming the member and the argument.</summary>
public sealed partial class EngineSurfaceScriptTests
{
    /// <summary>
    /// In Lua '^' yields a float and '//' keeps it one, so this is 1099511627776.0: a whole number,
    /// but too large for a 32-bit int. It therefore meets the range check, not the integer check
    /// that 1.5 meets.
    /// </summary>
    private const string Big = "2^40 // 1";

    /// <summary>
    /// Each row gives the statement, a text naming the member, and a text naming the argument or
    /// reason. An empty third text is contained in every message, so such rows check the member
    /// alone. In Lua 0/0 is NaN and math.huge is infinity. The AddListener row with '.' instead of
    /// ':' passes the function where the event object belongs.
    /// </summary>
    [Theory]
    // Preferences
    [InlineData("E.Preferences.SetInt(nil, 1)", "'SetInt'", "key")]
    [InlineData("E.Preferences.SetInt('k', 1.5)", "bad argument #2 to 'SetInt'", "integer")]
    [InlineData("E.Preferences.SetInt('k', " + Big + ")", "bad argument #2 to 'SetInt'", "out of range")]
    [InlineData("E.Preferences.SetFloat('k', 'much')", "bad argument #2 to 'SetFloat'", "")]
    [InlineData("E.Preferences.GetString({})", "bad argument #1 to 'GetString'", "")]
    [InlineData("E.Preferences.HasKey(nil)", "'HasKey'", "key")]
    [InlineData("E.Preferences.DeleteKey()", "'DeleteKey'", "key")]
    // Application and time
    [InlineData("E.Application.Quit('now')", "bad argument #1 to 'Quit'", "")]
    [InlineData("E.Application.TargetFrameRate = 'fast'", "cannot set 'TargetFrameRate'", "")]
    [InlineData("E.Application.TargetFrameRate = " + Big, "cannot set 'TargetFrameRate'", "out of range")]
    [InlineData("E.Application.Platform = 3", "Platform", "")]
    [InlineData("E.Time.TimeScale = -1", "cannot set 'TimeScale'", "negative")]
    [InlineData("E.Time.TimeScale = math.huge", "cannot set 'TimeScale'", "finite number no larger than 100")]
    [InlineData("E.Time.TimeScale = 1e30", "cannot set 'TimeScale'", "finite number no larger than 100")]
    [InlineData("E.Time.TimeScale = 0/0", "cannot set 'TimeScale'", "finite number no larger than 100")]
    [InlineData("E.Application.DeepLinkActivated('+', 'url')", "'DeepLinkActivated'", "#2")]
    // Random generator
    [InlineData("E.Random.InitState(0.5)", "bad argument #1 to 'InitState'", "integer")]
    [InlineData("E.Random.Range(0/0, 1.0)", "'Range'", "minInclusive")]
    [InlineData("E.Random.Range(0.0, math.huge)", "'Range'", "maxInclusive")]
    [InlineData("E.Random.Range('a', 'b')", "no overload of 'Range'", "")]
    // Sounds
    [InlineData("U.AudioPlayer.Play(nil)", "'Play'", "clip")]
    [InlineData("U.AudioPlayer.Play(deadClip)", "'Play'", "clip")]
    [InlineData("U.AudioPlayer.Play(texture)", "bad argument #1 to 'Play'", "AudioClip")]
    [InlineData("U.AudioPlayer.Play(clip, 1.5)", "'Play'", "volume")]
    [InlineData("U.AudioPlayer.Play(clip, 0/0)", "'Play'", "volume")]
    [InlineData("U.AudioPlayer.Stop(nil)", "'Stop'", "clip")]
    // Window templates
    [InlineData("CS.Engine.Templates.TemplateInstantiator.Instantiate(nil)", "'Instantiate'", "template")]
    [InlineData("CS.Engine.Templates.TemplateInstantiator.Instantiate(template, deadParent)", "'Instantiate'", "parent")]
    [InlineData("CS.Engine.Templates.TemplateInstantiator.Instantiate(template, 5)", "'Instantiate'", "")]
    [InlineData("CS.Engine.Templates.TemplateInstantiator.Instantiate(scene)", "'Instantiate'", "template")]
    // Sprites and textures
    [InlineData("U.Sprite.Create(nil)", "'Create'", "texture")]
    [InlineData("U.Sprite.Create(texture, E.Rect(0, 0, 3, 3))", "'Create'", "rect")]
    [InlineData("U.Sprite.Create(texture, nil, nil, 0)", "'Create'", "pixelsPerUnit")]
    [InlineData("U.Sprite.Create(clip)", "bad argument #1 to 'Create'", "Texture2D")]
    // UI components
    [InlineData("button.OnClick:AddListener(5)", "bad argument #1 to 'AddListener'", "")]
    [InlineData("button.OnClick.AddListener(function() end)", "'AddListener'", "")]
    [InlineData("slider.Value = 'high'", "cannot set 'Value'", "")]
    [InlineData("slider.Direction = 9", "cannot set 'Direction'", "9 is not a value of Engine.UI.SliderDirection")]
    [InlineData("raw.Texture = clip", "cannot set 'Texture'", "Texture2D")]
    [InlineData("canvas.ReferenceResolution = V2(0, 0)", "cannot set 'ReferenceResolution'", "positive")]
    [InlineData("grid.ConstraintCount = " + Big, "cannot set 'ConstraintCount'", "out of range")]
    [InlineData("U.RectOffset(1.5, 0, 0, 0)", "'RectOffset'", "1.5")]
    [InlineData("U.LayoutRebuilder.ForceRebuildLayoutImmediate(nil)", "'ForceRebuildLayoutImmediate'", "layoutRoot")]
    [InlineData("deadImage.FillAmount = 1", "Image", "destroyed")]
    [InlineData("deadImage:SetNativeSize()", "'SetNativeSize'", "destroyed")]
    public void A_bad_call_from_lua_is_a_lua_error_naming_the_member_and_the_argument_and_the_app_goes_on(
        string call, string member, string argument)
    {
        Lua.SetGlobal("clip", LoadAsset<AudioClip>(SoundPath));
        Lua.SetGlobal("texture", LoadAsset<Texture2D>(ImagePath));
        Lua.SetGlobal("template", LoadAsset<TemplateDocument>(TemplatePath));
        // A parsed document with "roots" and a .scene path, used by the row that expects
        // Instantiate to refuse it as its template argument.
        Lua.SetGlobal("scene", TemplateDocument.Parse("""{ "roots": [ { "name": "A" } ] }""", "Probe.scene"));
        var deadClip = AudioClip.Create(Wav(8000, 2), "dead")!;
        var deadParent = new SceneObject("Gone", withRectTransform: true);
        // Lua gets these references while the objects are still alive. After the destruction below
        // the globals are not nil but refer to destroyed objects, a different case from the rows
        // that pass nil.
        Lua.SetGlobal("deadClip", deadClip);
        Lua.SetGlobal("deadParent", deadParent.Transform);
        Lua.DoString(UiKit +
            "button = node('Ok', U.Button); slider = node('Volume', U.Slider); raw = node('Photo', U.RawImage)\n" +
            "grid = node('Grid', U.GridLayoutGroup); canvas = root:GetComponent(U.Canvas)\n" +
            "deadImage = node('Icon', U.Image)");
        // The Image was created on a node named 'Icon', so C# finds that node by name. Destroying
        // it takes the component along, while the Lua global deadImage keeps referring to it.
        var deadImage = SceneObject.Find("Icon")!;
        EngineObject.DestroyImmediate(deadClip);
        EngineObject.DestroyImmediate(deadParent);
        EngineObject.DestroyImmediate(deadImage);
        // Read after the setup and before the faulty call, so the later comparison counts only the
        // frame stepped in between. Lua integers arrive in C# as long, hence the cast.
        var loopsBefore = (long)Lua.DoString("return loops")[0]!;

        // The statement is pasted into a function body, so assignments work as well as calls. With
        // TimeScale = -1, pcall returns false and a message that must contain "cannot set
        // 'TimeScale'" and "negative". DoString itself does not throw, because pcall catches the
        // error.
        var result = Lua.DoString($"return pcall(function() {call} end)");

        Assert.Equal(false, result[0]);
        // The error value must be a plain string, not a wrapped exception object, so that scripts
        // can print or search it.
        var message = Assert.IsType<string>(result[1]);
        Assert.Contains(member, message, StringComparison.Ordinal);
        // The message is passed to Assert.True so that a failing row shows the text Lua really
        // received.
        Assert.True(message.Contains(argument, StringComparison.Ordinal), message);
        // The app goes on: the next frame runs the scripts' loop, and the same member works with good input.
        T.Step();
        // Exactly one more: the loop has neither died from the error nor run twice in the one
        // frame.
        Assert.Equal(loopsBefore + 1, (long)Lua.DoString("return loops")[0]!);
        Assert.Equal(true, Lua.DoString("return pcall(function() E.Preferences.SetInt('k', 1); U.AudioPlayer.StopAll() end)")[0]);
        // The error was handed to the Lua caller, so the console must hold no error entry, neither
        // from the bad call nor from the frame after it.
        Assert.Empty(T.Console.Errors);
    }
}

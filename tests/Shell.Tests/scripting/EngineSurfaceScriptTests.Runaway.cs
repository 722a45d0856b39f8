/*
 * Proves that the Lua call time limit also covers callbacks the engine makes into Lua. The window
 * is built from Lua, and its button is pressed from C#. The listener loops while the global spin
 * is true, so the first press overruns 200 ms and is cut off with a logged error; clearing spin
 * lets the same listener finish on the next press.
 */
using Engine.Core;
using Engine.Templates;
using Engine.UI;

namespace Shell.Tests.Scripting;

public sealed partial class EngineSurfaceScriptTests
{
    [Fact]
    public void A_runaway_button_callback_ends_in_a_lua_error_and_the_window_goes_on_answering_clicks()
    {
        var template = LoadAsset<TemplateDocument>(TemplatePath);
        var parent = new SceneObject("Layer", withRectTransform: true);
        Lua.SetGlobal("template", template);
        Lua.SetGlobal("parent", parent.Transform);
        Lua.CallTimeLimit = TimeSpan.FromMilliseconds(200);
        // Bounded in count, but far longer than the limit on any machine: a guard that never fires fails the test.
        Lua.DoString(
            "CS.Engine.Templates.TemplateInstantiator.Instantiate(template, parent)\n" +
            "clicks, spin = 0, true\n" +
            "parent:Find('ProbeWindow/Ok').SceneObject:GetComponent(U.Button).OnClick:AddListener(function()\n" +
            "  if spin then for i = 1, 1e10 do end end\n" +
            "  clicks = clicks + 1\n" +
            "end)");
        var ok = parent.Transform.Find("ProbeWindow/Ok")!.SceneObject.GetComponent<Button>()!;
        T.Step();

        ok.Press();
        T.Step();
        var frame = Time.FrameCount;
        Assert.Contains(T.Console.Errors, e => e.Message.Contains("ran longer than the 0.2 s limit", StringComparison.Ordinal));
        // The increment stands after the loop, so the cut-off call leaves clicks at 0.
        Assert.Equal(0L, Lua.DoString("return clicks")[0]);

        Lua.DoString("spin = false");
        ok.Press();
        T.Step();
        Assert.Equal(1L, Lua.DoString("return clicks")[0]);
        Assert.True(Time.FrameCount > frame);
    }
}

/*
 * Opens windows, wires pointer callbacks and uses the small widgets from Lua, then inspects the
 * same objects from C#. StartWithWindows builds the canvas and supplies the package files before
 * any script runs, so the tests that run scripts call it first. Objects needed after a script ends
 * are kept as Lua globals and fetched with Eval. Loading takes frames, so the tests step until the
 * window or the material is there before they assert.
 */
using Engine.Core;
using Engine.UI;
using Shell.Tests.Resources;
using UISystem;

namespace Shell.Tests.Scripting.Reach;

/// <summary>The window manager, the pointer listener and the small widgets, driven from Lua.</summary>
public sealed class WindowsReachTests : ScriptReachFixture
{
    private const string GrayMaterial = "Assets/Res/Mat/UI_Default_Gray.mat";

    /// <summary>
    /// Builds the scene before the scripts start: a canvas and, under it, the node that the manager
    /// later reports as UIRoot, equals signs included. The package holds one window, Shop, with a
    /// child called Buy, and the gray material.
    /// </summary>
    private void StartWithWindows()
    {
        var canvas = new SceneObject("Canvas", withRectTransform: true);
        canvas.AddComponent<Canvas>();
        new SceneObject("==========UIRoot=========", withRectTransform: true).Transform.SetParent(canvas.Transform, false);
        // Keys are full package paths. Scripts pass just 'Shop'; the file sits under the manager's
        // prefab path with ".prefab" added.
        Start(new Dictionary<string, byte[]>
        {
            [NewUIManager.UI_PREFAB_PATH + "Shop.prefab"] = ResWindowScene.Template("Shop",
                """{ "name": "Buy", "rect": { "sizeDelta": [100, 40] }, "components": [ { "type": "Image" } ] }"""),
            [GrayMaterial] = ResTestPackage.Utf8("""{ "shader": "UI/Gray" }"""),
        });
    }

    [Fact]
    public void The_window_and_widget_members_are_bound_and_the_rest_stay_out()
    {
        ScriptReach.AssertReachable("UISystem.NewUIManager.Init", "UISystem.NewUIManager.ShowWindow", "UISystem.NewUIManager.WindowToLayerTop",
            "UISystem.NewUIManager.HideWindow", "UISystem.NewUIManager.DestroyWindow", "UISystem.NewUIManager.HideAllWindow",
            "UISystem.NewUIManager.SetDirty", "UISystem.NewUIManager.SetDirtyCertainLayer", "UISystem.NewUIManager.UIRoot",
            "UISystem.NewUIManager.updateFinishCb", "UISystem.NewWindow..ctor", "UISystem.NewWindow.GetWindowLayer",
            "UISystem.NewWindow.WindowLayer", "UISystem.NewWindow.WindowName", "UISystem.NewWindow.IsLoaded",
            "UISystem.NewWindow.WindowObject", "UISystem.NewWindow.WindowRect",
            "UIEventListener.Get", "UIEventListener.AlphaHitThreshold", "UIEventListener.SetOnDown", "UIEventListener.SetOnClick",
            "UIEventListener.SetOnEnter", "UIEventListener.SetOnExit", "UIEventListener.SetOnUp", "UIEventListener.SetOnLongPress",
            "UIEventListener.ClearAll", "UIEventListener.SetLongPressTime", "UIEventListener.SetLongPressEnabled",
            "UIEventListener.SetPlaySound", "UIEventListener.onClick", "UIEventListener.onLongPress", "UIEventListener.eventData",
            "UIEventListener.playSound", "UIEventListener.OnPointerClick", "UIEventListener.OnPointerDown",
            "GrayCtrl.SetGrayEnable", "GrayCtrl.Refresh", "GrayCtrl.originalMat", "GrayCtrl._grayMat",
            "SimpleTweenA2B.from", "SimpleTweenA2B.to", "SimpleTweenA2B.duration",
            "UILine.SetPoints", "UILine.Append", "UILine.StartDraw", "UILine.Clear", "UILine.SetColorIndex", "UILine.points",
            "UILine.thickness", "UILine.segmentColors", "UILine.colorIndex");
        // Show and Hide of a window stay out of reach, so scripts open and close windows through
        // the manager's ShowWindow and HideWindow.
        ScriptReach.AssertHidden("UISystem.NewWindow.Show", "UISystem.NewWindow.Hide", "UISystem.NewUIManager.LoadRedComplete",
            "CustomUITools", "SizeFitter", "SizeFitter.UpdateSize");
    }

    [Fact]
    public void Lua_opens_layers_and_hides_a_window_and_a_click_reaches_its_lua_callback()
    {
        StartWithWindows();
        // Init pairs layer numbers with names by position, so 1 is TipLayer. ShowWindow returns
        // the window at once, and the callback does its work on the window it is handed. The layer
        // is set on the returned object, and the test later expects TipLayer as the parent.
        Run("""
            ui = CS.UISystem.NewUIManager.Instance
            ui:Init({ 0, 1 }, { 'NormalLayer', 'TipLayer' })
            sorted = 0
            ui.updateFinishCb = function() sorted = sorted + 1 end
            shop = ui:ShowWindow('Shop', function(w)
                ui:WindowToLayerTop(w)
                ui:SetDirty()
                local buy = w.WindowRect:FindChildBFS('Buy')
                CS.UIEventListener.Get(buy):SetOnClick(function() clicked = true end)
            end)
            shop.WindowLayer = 1
            """);
        T.StepUntilDone(() => Eval("return shop.IsLoaded") is true, "the window");
        // Leaves frames for updateFinishCb to run before the script reads sorted.
        T.StepFrames(2);
        var shown = Run("""
            return shop.WindowName, shop:GetWindowLayer(), shop.WindowObject.ActiveSelf, sorted > 0,
                shop.WindowRect.Transform.Parent.Name, ui.UIRoot.Name
            """);
        Assert.Equal(new object?[] { "Shop", 1L, true, true, "TipLayer", "==========UIRoot=========" }, shown);

        // Eval hands back the managed window itself, so the C# side can search the node tree the
        // script worked on.
        var buy = ((NewWindow)Eval("return shop")!).WindowRect!.Find("Buy")!;
        var listener = buy.GetComponent<UIEventListener>()!;
        // The handlers are called directly, in the order a real click sends them, so no hit test
        // takes part. Until the click, the global clicked is nil.
        listener.OnPointerDown(new PointerEventData());
        listener.OnPointerUp(new PointerEventData());
        listener.OnPointerClick(new PointerEventData());
        Assert.Equal(true, Eval("return clicked"));

        // The window is hidden, covered again by HideAllWindow, and then destroyed, so hiding must
        // tolerate a hidden window and destroying must work on one.
        Run("ui:SetDirtyCertainLayer(1); ui:HideWindow(shop); ui:HideAllWindow(); ui:DestroyWindow(shop)");
        T.StepFrames(2);
        Assert.Equal(false, Eval("return shop.IsLoaded"));
        // A window made without the manager keeps its name and starts on layer 0.
        Assert.Equal(new object?[] { "Tip", 0L }, Run("local w = CS.UISystem.NewWindow('Tip') return w.WindowName, w.WindowLayer"));
    }

    [Fact]
    public void The_listener_s_settings_are_set_from_lua()
    {
        StartWithWindows();
        // The variable had is read before ClearAll, so it proves the callbacks were set and that
        // the nil checks mean something. The final playSound shows that ClearAll drops callbacks
        // but keeps settings. Calling Get with the transform must find the listener made for the
        // object, not a second one.
        var r = Run("""
            local go = CS.Engine.Core.SceneObject('btn', true)
            btnImage = go:AddComponent(CS.Engine.UI.Image)
            local l = CS.UIEventListener.Get(go)
            l.AlphaHitThreshold = 0.5
            l:SetLongPressTime(2)
            l:SetLongPressEnabled(true)
            l.playSound = true
            l:SetOnDown(function() end); l:SetOnUp(function() end); l:SetOnEnter(function() end)
            l:SetOnExit(function() end); l:SetOnLongPress(function() end)
            local had = l.onDown ~= nil and l.onLongPress ~= nil
            l:ClearAll()
            CS.UIEventListener.SetPlaySound(nil)
            return l == CS.UIEventListener.Get(go.Transform), l.AlphaHitThreshold, had,
                l.onDown == nil and l.onUp == nil and l.onLongPress == nil, l.playSound
            """);
        Assert.Equal(new object?[] { true, 0.5, true, true, true }, r);
        // The threshold set on the listener must reach the image on the same object. Lua sees it
        // as a double, the image holds a float.
        Assert.Equal(0.5f, ((Image)Eval("return btnImage")!).AlphaHitTestMinimumThreshold);
    }

    [Fact]
    public void Lua_grays_an_image_draws_a_line_and_sets_a_mover()
    {
        StartWithWindows();
        // Gray is switched on before the material is known to be loaded, so the control has to
        // apply it once it arrives.
        Run("""
            local go = CS.Engine.Core.SceneObject('icon', true)
            image = go:AddComponent(CS.Engine.UI.Image)
            gray = go:AddComponent(CS.GrayCtrl)
            gray:SetGrayEnable(true)
            """);
        T.StepUntilDone(() => GrayCtrl._grayMat is not null, "the gray material");
        var image = (Image)Eval("return image")!;
        Assert.Same(GrayCtrl._grayMat, image.Material);
        Run("gray:SetGrayEnable(false); gray:Refresh()");
        // Switching gray off must bring back the very material the image had before, hence the
        // identity check.
        Assert.Same(Eval("return gray.originalMat"), image.Material);
        Assert.Same(GrayCtrl._grayMat, Eval("return CS.GrayCtrl._grayMat"));

        // Appended points are held back: points has length 0 until StartDraw and 2 after it. It is
        // a C# array and counts from 0, so points[1] is (10, 5) and y is 5. Clear empties the
        // points but leaves thickness at 3 and the colour index at 2.
        var line = Run("""
            local go = CS.Engine.Core.SceneObject('line', true)
            local line = go:AddComponent(CS.UILine)
            line:Append(CS.System.Numerics.Vector2(0, 0))
            line:Append(CS.System.Numerics.Vector2(10, 5))
            local before = line.points.Length
            line:StartDraw()
            line.thickness = 3
            line:SetColorIndex(2)
            local drawn, y = line.points.Length, line.points[1].Y
            line:Clear()
            local mover = CS.Engine.Core.SceneObject('mover', true):AddComponent(CS.SimpleTweenA2B)
            mover.to = CS.System.Numerics.Vector2(5, 6); mover.duration = 2
            return before, drawn, y, line.colorIndex, line.thickness, line.points.Length, mover.to.Y, mover.duration
            """);
        Assert.Equal(new object?[] { 0L, 2L, 5.0, 2L, 3.0, 0L, 6.0, 2.0 }, line);
    }
}

/*
 * Builds UI objects in Lua, then presses them or forces a layout, and checks the outcome from both
 * sides. UiKit runs at the head of a test's first chunk and leaves the globals root and node
 * behind; node returns the new component, or the scene object when type is nil. C# finds the same
 * objects again by the names given in Lua, so those names should be unique within a test. Values
 * wanted after a chunk has ended go into globals such as heard, got and info, since its locals are
 * gone by then.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Shell.Tests.Scripting;

/// <summary>The engine's UI components, built, set and listened to from Lua.</summary>
public sealed partial class EngineSurfaceScriptTests
{
    // A canvas root and a helper that makes a rect node with one component under it.
    private const string UiKit =
        "root = E.SceneObject('Root', true); root:AddComponent(U.Canvas)\n" +
        "function node(name, type, parent)\n" +
        "  local go = E.SceneObject(name, true)\n" +
        "  go.Transform:SetParent(parent or root.Transform, false)\n" +
        "  return type and go:AddComponent(type) or go\n" +
        "end\n";

    /// <summary>
    /// The first press runs both listeners, the second just the unnamed one, and the third is
    /// ignored because the button is not interactable: 'ok other other', with one listener left.
    /// </summary>
    [Fact]
    public void Button_listeners_added_from_lua_hear_clicks_and_the_same_function_removes_its_listener()
    {
        Lua.DoString(UiKit +
            "heard = {}\n" +
            "button = node('Ok', U.Button)\n" +
            "function onOk() heard[#heard + 1] = 'ok' end\n" +
            "button.OnClick:AddListener(onOk)\n" +
            "button.OnClick:AddListener(function() heard[#heard + 1] = 'other' end)");
        var button = SceneObject.Find("Ok")!.GetComponent<Button>()!;

        button.Press();
        // onOk is a global, so this later chunk passes the same function value that was added; a
        // function written out again here would be a different value.
        Lua.DoString("button.OnClick:RemoveListener(onOk)");
        button.Press();
        Lua.DoString("button.Interactable = false");
        button.Press();

        Assert.Equal(new object?[] { "ok other other", 1L, false }, Lua.DoString(
            "return table.concat(heard, ' '), button.OnClick.ListenerCount, button:IsInteractable()"));
    }

    [Fact]
    public void A_lua_listener_that_fails_is_logged_and_the_listeners_after_it_still_run()
    {
        Lua.DoString(UiKit +
            "heard = 0\n" +
            "local button = node('Ok', U.Button)\n" +
            "button.OnClick:AddListener(function() error('shop closed') end)\n" +
            "button.OnClick:AddListener(function() heard = heard + 1 end)");

        SceneObject.Find("Ok")!.GetComponent<Button>()!.Press();
        T.Step();

        Assert.Equal(1L, Lua.DoString("return heard")[0]);
        Assert.Contains(T.Console.Errors, e => e.Message.Contains("shop closed", StringComparison.Ordinal));
        // The entry script's LuaLoop counts loops, so 1 means that the one T.Step still reached
        // the script's frame function after the failure.
        Assert.Equal(1L, Lua.DoString("return loops")[0]);
    }

    [Fact]
    public void Slider_values_set_from_lua_are_clamped_and_reported_to_its_listener_unless_set_without_notify()
    {
        // The limits and WholeNumbers are set before the listener is added, so got holds just the
        // later assignments: 3.6 is rounded to 4, 42 is clamped to 10, and the 5 set without
        // notify leaves no entry.
        Lua.DoString(UiKit +
            "got = {}\n" +
            "slider = node('Volume', U.Slider)\n" +
            "slider.MinValue = 0; slider.MaxValue = 10; slider.WholeNumbers = true\n" +
            "slider.OnValueChanged:AddListener(function(v) got[#got + 1] = v end)\n" +
            "slider.Value = 3.6\n" +
            "slider.Value = 42\n" +
            "slider:SetValueWithoutNotify(5)\n" +
            "slider.Direction = U.SliderDirection.BottomToTop");
        var slider = SceneObject.Find("Volume")!.GetComponent<Slider>()!;

        // Lua writes whole floats with a decimal part, hence 4.0 and 10.0. The normalized value is
        // (5 - 0) / (10 - 0) = 0.5.
        Assert.Equal(new object?[] { "4.0 10.0", 0.5 }, Lua.DoString("return table.concat(got, ' '), slider.NormalizedValue"));
        Assert.Equal((5f, SliderDirection.BottomToTop), (slider.Value, slider.Direction));
    }

    [Fact]
    public void Sprites_and_textures_from_lua_give_images_and_raw_images_their_native_size()
    {
        Lua.SetGlobal("texture", LoadAsset<Texture2D>(ImagePath));
        // corner is a one-pixel cut of the 2 by 2 texture, while whole, made without a rect, spans
        // it entirely. Both are locals, so their values are put into info for the assertion.
        Lua.DoString(UiKit +
            "local whole = U.Sprite.Create(texture)\n" +
            "local corner = U.Sprite.Create(texture, E.Rect(1, 1, 1, 1), V2(0, 0), 50)\n" +
            "image = node('Icon', U.Image); image.Sprite = corner; image:SetNativeSize()\n" +
            "image.Type = U.ImageType.Filled; image.FillMethod = U.FillMethod.Radial360; image.FillAmount = 0.25\n" +
            "raw = node('Photo', U.RawImage); raw.Texture = whole.Texture; raw.UvRect = E.Rect(0, 0, 0.5, 0.5); raw:SetNativeSize()\n" +
            "info = { whole.NativeSize.X, corner.PixelsPerUnit, corner.Pivot.X, texture.Width, texture.Height }");
        var image = SceneObject.Find("Icon")!.GetComponent<Image>()!;
        var raw = SceneObject.Find("Photo")!.GetComponent<RawImage>()!;

        Assert.Equal(new object?[] { 2.0, 50.0, 0.0, 2L, 2L }, Lua.DoString("return table.unpack(info)"));
        // One pixel at 50 pixels per unit against the canvas's 100 is two canvas units.
        Assert.Equal((new Vector2(2, 2), ImageType.Filled, 0.25f), (image.RectTransform.SizeDelta, image.Type, image.FillAmount));
        // A raw image's native size is the part of the texture its uv rect shows.
        Assert.Equal((new Vector2(1, 1), new Rect(0, 0, 0.5f, 0.5f)), (raw.RectTransform.SizeDelta, raw.UvRect));
    }

    [Fact]
    public void Layout_groups_set_from_lua_place_their_children_when_rebuilt()
    {
        // Child control and forced expansion are off, so the rows keep their own 100 by 50 size
        // and take no share of the list's spare space. On fit, the HorizontalLayoutGroup turns the
        // child's preferred height of 70 into one the fitter can apply. The rebuilds come last,
        // when children and settings are in place, so positions can be read without running a
        // frame.
        Lua.DoString(UiKit +
            "list = node('List', U.VerticalLayoutGroup)\n" +
            "list.Transform.SizeDelta = V2(300, 400)\n" +
            "list.Padding = U.RectOffset(10, 0, 20, 0); list.Spacing = 5\n" +
            "list.ChildControlWidth = false; list.ChildControlHeight = false\n" +
            "list.ChildForceExpandWidth = false; list.ChildForceExpandHeight = false\n" +
            "list.ChildAlignment = U.TextAnchor.UpperLeft\n" +
            "for i = 1, 2 do node('Row' .. i, nil, list.Transform).Transform.SizeDelta = V2(100, 50) end\n" +
            "grid = node('Grid', U.GridLayoutGroup)\n" +
            "grid.Transform.SizeDelta = V2(400, 300)\n" +
            "grid.CellSize = V2(100, 50); grid.Constraint = U.GridConstraint.FixedColumnCount; grid.ConstraintCount = 2\n" +
            "for i = 1, 3 do node('Cell' .. i, nil, grid.Transform) end\n" +
            "local fit = node('Fit', U.ContentSizeFitter); fit.VerticalFit = U.FitMode.PreferredSize\n" +
            "node('FitChild', U.LayoutElement, fit.Transform).PreferredHeight = 70\n" +
            "fit.SceneObject:AddComponent(U.HorizontalLayoutGroup)\n" +
            "U.LayoutRebuilder.ForceRebuildLayoutImmediate(list.Transform)\n" +
            "U.LayoutRebuilder.ForceRebuildLayoutImmediate(grid.Transform)\n" +
            "U.LayoutRebuilder.ForceRebuildLayoutImmediate(fit.Transform)");

        // Row 2 starts below the top padding, row 1 and the spacing: 20 + 50 + 5, its centre 25 further.
        Assert.Equal(new Vector2(60, -100), Rect("Row2").AnchoredPosition);
        // With two columns the third cell starts the second row: x is half of 100, and y is one
        // row of 50 plus half of the next, 50 + 25, negative because it runs down from the top.
        Assert.Equal(new Vector2(50, -75), Rect("Cell3").AnchoredPosition);
        Assert.Equal(70f, Rect("Fit").SizeDelta.Y);
    }

    [Fact]
    public void Canvas_groups_masks_and_texts_take_their_settings_from_lua()
    {
        // Title sits under Panel, so text.Canvas has to be found beyond its direct parent, on
        // root. The == tests compare separately fetched references that must stand for one engine
        // object.
        Lua.DoString(UiKit +
            "local group = node('Panel', U.CanvasGroup); group.Alpha = 0.5; group.Interactable = false\n" +
            "local mask = group.SceneObject:AddComponent(U.RectMask2D); mask.Enabled = false\n" +
            "local text = node('Title', U.Text, group.Transform)\n" +
            "text.Content = '标题'; text.FontSize = 36; text.Alignment = U.TextAnchor.MiddleCenter; text.Color = E.Color.Red\n" +
            "local canvas = root:GetComponent(U.Canvas); canvas.SortingOrder = 3\n" +
            "info = { canvas.IsRootCanvas, text.Canvas == canvas, mask.RectTransform == group.Transform }");
        var panel = SceneObject.Find("Panel")!;
        var text = panel.Transform.Find("Title")!.SceneObject.GetComponent<Text>()!;

        Assert.Equal(new object?[] { true, true, true }, Lua.DoString("return table.unpack(info)"));
        Assert.Equal((0.5f, false, false), (panel.GetComponent<CanvasGroup>()!.Alpha, panel.GetComponent<CanvasGroup>()!.Interactable,
            panel.GetComponent<RectMask2D>()!.Enabled));
        Assert.Equal(("标题", 36, TextAnchor.MiddleCenter, Color.Red), (text.Content, text.FontSize, text.Alignment, text.Color));
        Assert.Equal(3, SceneObject.Find("Root")!.GetComponent<Canvas>()!.SortingOrder);
    }

    /// <summary>
    /// Looks the object up in the scene by name; a missing object, or one without a RectTransform,
    /// makes the calling test fail with a null reference.
    /// </summary>
    private static RectTransform Rect(string name) => SceneObject.Find(name)!.RectTransform!;
}

/*
 * Checks the Lua binding by name: a table pairs Lua expressions with space-separated member names,
 * and one test evaluates every expression and indexes the result with each of its names. The
 * expressions rely on globals that must exist first: E and U from the constructor, clip, texture
 * and template from loaded assets, root and node from UiKit. Names that raise an error are
 * gathered over the whole table before the single assertion, so one run reports them together.
 */
namespace Shell.Tests.Scripting;

/// <summary>Every engine member bound for the scripts, reached from Lua: a member dropped from the binding fails here.</summary>
public sealed partial class EngineSurfaceScriptTests
{
    /// <summary>A Lua expression giving the type table or an object of the type → the members the scripts use on it.</summary>
    private static readonly Dictionary<string, string> ExpectedMembers = new()
    {
        ["E.Preferences"] = "SetInt SetFloat SetString GetInt GetFloat GetString HasKey DeleteKey Save",
        ["E.Application"] = "Platform Quit TargetFrameRate AbsoluteUrl DeepLinkActivated",
        ["E.RuntimePlatform"] = "LinuxPlayer WindowsPlayer OSXPlayer Android IPhonePlayer",
        ["E.Time"] = "TimeScale",
        ["U.Screen"] = "Width Height",
        ["E.Random"] = "InitState Range Value",
        ["U.AudioPlayer"] = "Play Stop StopAll IsPlaying",
        ["clip"] = "Name Length Channels Frequency",
        ["CS.Engine.Templates.TemplateInstantiator"] = "Instantiate",
        ["template"] = "IsScene",
        ["U.Sprite"] = "Create",
        ["U.Sprite.Create(texture)"] = "Name Texture Rect Pivot PixelsPerUnit Border NativeSize",
        ["texture"] = "Name Width Height",
        ["root:GetComponent(U.Canvas)"] = "SortingOrder OverrideSorting ScaleFactor ReferenceResolution MatchWidthOrHeight RootCanvas " +
                                          "IsRootCanvas RectTransform ScreenToCanvasPoint CanvasToScreenPoint Enabled",
        ["node('g', U.CanvasGroup)"] = "Alpha Interactable BlocksRaycasts IgnoreParentGroups",
        ["node('m', U.RectMask2D)"] = "RectTransform Enabled",
        ["node('i', U.Image)"] = "Sprite Type PreserveAspect FillCenter FillMethod FillAmount FillClockwise FillOrigin PixelsPerUnitMultiplier " +
                                 "AlphaHitTestMinimumThreshold SetNativeSize PreferredWidth PreferredHeight Color RaycastTarget Maskable " +
                                 "RectTransform Canvas CrossFadeColor CrossFadeAlpha",
        ["node('r', U.RawImage)"] = "Texture UvRect SetNativeSize Color",
        ["node('t', U.Text)"] = "Content FontSize LineSpacing Alignment HorizontalOverflow VerticalOverflow PreferredWidth PreferredHeight LineCount",
        ["node('v', U.VerticalLayoutGroup)"] = "Padding ChildAlignment Spacing ChildForceExpandWidth ChildForceExpandHeight ChildControlWidth " +
                                               "ChildControlHeight ReverseArrangement",
        ["node('h', U.HorizontalLayoutGroup)"] = "Padding Spacing",
        ["node('gr', U.GridLayoutGroup)"] = "Padding ChildAlignment StartCorner StartAxis CellSize Spacing Constraint ConstraintCount",
        ["U.RectOffset(1, 2, 3, 4)"] = "Left Right Top Bottom Horizontal Vertical",
        ["node('e', U.LayoutElement)"] = "IgnoreLayout MinWidth MinHeight PreferredWidth PreferredHeight FlexibleWidth FlexibleHeight LayoutPriority",
        ["node('f', U.ContentSizeFitter)"] = "HorizontalFit VerticalFit",
        ["U.LayoutRebuilder"] = "ForceRebuildLayoutImmediate MarkLayoutForRebuild",
        ["node('b', U.Button)"] = "OnClick Interactable IsInteractable Transition TargetGraphic",
        ["node('b2', U.Button).OnClick"] = "AddListener RemoveListener RemoveAllListeners Invoke ListenerCount",
        ["node('s', U.Slider)"] = "OnValueChanged MinValue MaxValue WholeNumbers Value NormalizedValue Direction FillRect HandleRect " +
                                  "SetValueWithoutNotify Interactable",
        ["node('s2', U.Slider).OnValueChanged"] = "AddListener RemoveListener RemoveAllListeners Invoke ListenerCount",
    };

    /// <summary>
    /// Members are read but not called, so a row needs no arguments. Only a raised error marks a
    /// name as missing; a member whose value is nil counts as reached.
    /// </summary>
    [Fact]
    public void Every_engine_member_bound_for_the_scripts_is_reachable_from_lua()
    {
        // The rows use the bare names clip, texture and template, so these globals have to be set
        // before the loop.
        Lua.SetGlobal("clip", LoadAsset<Engine.UI.AudioClip>(SoundPath));
        Lua.SetGlobal("texture", LoadAsset<Engine.UI.Texture2D>(ImagePath));
        Lua.SetGlobal("template", LoadAsset<Engine.Templates.TemplateDocument>(TemplatePath));
        // Makes root and node(), without which rows such as node('s', U.Slider) would fail.
        Lua.DoString(UiKit);
        var missing = new List<string>();
        foreach (var (holder, members) in ExpectedMembers)
        {
            // The holder is pasted in as code and evaluated outside the pcall, so an expression
            // that raises an error breaks the chunk itself instead of being listed. The names go
            // in as one quoted string that gmatch splits at white space: 'Width Height' gives two
            // lookups.
            var unreached = (string)Lua.DoString(
                $"local holder, missing = {holder}, {{}}\n" +
                $"for name in ('{members}'):gmatch('%S+') do\n" +
                "  if not pcall(function() return holder[name] end) then missing[#missing + 1] = name end\n" +
                "end\n" +
                "return table.concat(missing, ' ')")[0]!;
            // table.concat of an empty table is an empty string, so a row with nothing missing
            // adds no entry.
            if (unreached.Length > 0)
            {
                // If both lookups on the screen failed, the entry would read "U.Screen: Width
                // Height".
                missing.Add(holder + ": " + unreached);
            }
        }

        Assert.Empty(missing);
    }
}

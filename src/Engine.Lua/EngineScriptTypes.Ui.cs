/*
 * Lists the UI types and member names that scripts may use, and hands them to the
 * ScriptTypeRegistry passed in. Register, in another part of this class, calls RegisterUi last,
 * after the scene types and the application services, so one registry collects all three groups.
 * Nothing is returned or cached here: the effect is the sequence of Register calls, and the two
 * string arrays only save repeating names. The names are plain strings, so the compiler does not
 * notice when an engine member is renamed and its entry here is not.
 */
using Engine.UI;

namespace Engine.Lua;

public static partial class EngineScriptTypes
{
    /// <summary>
    /// Spread into the LayoutElement registration, which adds its own names after these six.
    /// </summary>
    private static readonly string[] _layoutSizes =
    {
        "MinWidth", "MinHeight", "PreferredWidth", "PreferredHeight", "FlexibleWidth", "FlexibleHeight",
    };

    /// <summary>
    /// Passed as it is to both event registrations below, so a name added or removed here changes
    /// the plain and the float event together.
    /// </summary>
    private static readonly string[] _listenerMembers = { "AddListener", "RemoveListener", "RemoveAllListeners", "Invoke", "ListenerCount" };

    // The UI components by what a script sets and reads. The layout and mesh passes, the pointer handlers and the
    // raycast plumbing are the engine's own calls and stay out.
    private static void RegisterUi(ScriptTypeRegistry types)
    {
        types.Register(typeof(Canvas), "SortingOrder", "OverrideSorting", "ScaleFactor", "ReferenceResolution", "MatchWidthOrHeight",
            "RootCanvas", "IsRootCanvas", "RectTransform", "ScreenToCanvasPoint", "CanvasToScreenPoint");
        types.Register(typeof(CanvasGroup), "Alpha", "Interactable", "BlocksRaycasts", "IgnoreParentGroups");
        types.Register(typeof(RectMask2D), "RectTransform");

        types.Register(typeof(Graphic), "Color", "RaycastTarget", "RectTransform", "Canvas", "CrossFadeColor", "CrossFadeAlpha");
        types.Register(typeof(MaskableGraphic), "Maskable");
        // Only the two preferred sizes are named, so they are written out: spreading _layoutSizes
        // would also list the minimum and flexible ones.
        types.Register(typeof(Image), "Sprite", "Type", "PreserveAspect", "FillCenter", "FillMethod", "FillAmount", "FillClockwise",
            "FillOrigin", "PixelsPerUnitMultiplier", "AlphaHitTestMinimumThreshold", "SetNativeSize", "PreferredWidth", "PreferredHeight");
        types.Register(typeof(ImageType));
        types.Register(typeof(FillMethod));
        types.Register(typeof(RawImage), "Texture", "UvRect", "SetNativeSize");
        types.Register(typeof(Text), "Content", "FontSize", "LineSpacing", "Alignment", "HorizontalOverflow", "VerticalOverflow",
            "PreferredWidth", "PreferredHeight", "LineCount");
        types.Register(typeof(TextAnchor));
        types.Register(typeof(HorizontalWrapMode));
        types.Register(typeof(VerticalWrapMode));

        types.Register(typeof(LayoutGroup), "Padding", "ChildAlignment");
        // ".ctor" is the runtime's name for an instance constructor; no other registration in this
        // method lists it.
        types.Register(typeof(RectOffset), ".ctor", "Left", "Right", "Top", "Bottom", "Horizontal", "Vertical");
        types.Register(typeof(HorizontalOrVerticalLayoutGroup), "Spacing", "ChildForceExpandWidth", "ChildForceExpandHeight",
            "ChildControlWidth", "ChildControlHeight", "ReverseArrangement");
        // Nothing of their own beyond the layout passes: visible for AddComponent and GetComponent.
        types.Register(typeof(HorizontalLayoutGroup), Array.Empty<string>());
        types.Register(typeof(VerticalLayoutGroup), Array.Empty<string>());
        types.Register(typeof(GridLayoutGroup), "StartCorner", "StartAxis", "CellSize", "Spacing", "Constraint", "ConstraintCount");
        types.Register(typeof(GridCorner));
        types.Register(typeof(GridAxis));
        types.Register(typeof(GridConstraint));
        // The spread builds a new array of eight names, the six sizes and these two, and leaves
        // the shared array unchanged.
        types.Register(typeof(LayoutElement), [.. _layoutSizes, "IgnoreLayout", "LayoutPriority"]);
        types.Register(typeof(ContentSizeFitter), "HorizontalFit", "VerticalFit");
        types.Register(typeof(FitMode));
        types.Register(typeof(LayoutRebuilder), "ForceRebuildLayoutImmediate", "MarkLayoutForRebuild");

        types.Register(typeof(Selectable), "Interactable", "IsInteractable", "Transition", "TargetGraphic");
        types.Register(typeof(SelectableTransition));
        types.Register(typeof(Button), "OnClick");
        types.Register(typeof(UiEvent), _listenerMembers);
        types.Register(typeof(Slider), "OnValueChanged", "MinValue", "MaxValue", "WholeNumbers", "Value", "NormalizedValue", "Direction",
            "FillRect", "HandleRect", "SetValueWithoutNotify");
        types.Register(typeof(SliderDirection));
        // A closed generic is a runtime type of its own, distinct from UiEvent, so it needs its
        // own entry; an event with another argument type would be a different type again.
        types.Register(typeof(UiEvent<float>), _listenerMembers);
    }
}

/*
 * Fills a ComponentRegistry with the UI component types and, for each settable field, a small
 * setter that reads a JSON value and assigns it to a property. Register is the entry point: it
 * asks the registry for a typed builder per component and chains Field calls onto it. Each setter
 * takes the component, the JSON value and the TemplateContext, which does the conversion and looks
 * up assets, nodes and components. Helpers add the fields that related types share and hand back
 * the same kind of builder, so the type's own fields can follow. Values with an inner structure,
 * such as template lists and colour blocks, go through their own readers, which throw
 * TemplateFieldException on the wrong shape. The class itself keeps no state.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// The engine's UI component types and the fields documents may set on them. Field names are the property
/// names in lower camel case; references to nodes and components are paths within the same document, and
/// sprites, textures, materials and fonts are asset paths.
/// </summary>
public static class UiComponentTypes
{
    /// <summary>
    /// Describes the types only; no component is created or changed here, since the setters are
    /// passed on as lambdas. To make another property settable, chain a Field onto its type, or
    /// onto the shared helper if all users of that helper have the property.
    /// </summary>
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<RectTransform>();
        registry.Register<Canvas>()
            .Field("referenceResolution", (c, v, x) => c.ReferenceResolution = x.Vector2(v))
            .Field("matchWidthOrHeight", (c, v, x) => c.MatchWidthOrHeight = x.Float(v))
            .Field("barColor", (c, v, x) => c.BarColor = x.Color(v))
            .Field("sortingOrder", (c, v, x) => c.SortingOrder = x.Int(v))
            .Field("overrideSorting", (c, v, x) => c.OverrideSorting = x.Bool(v));
        registry.Register<CanvasGroup>()
            .Field("alpha", (c, v, x) => c.Alpha = x.Float(v))
            .Field("interactable", (c, v, x) => c.Interactable = x.Bool(v))
            .Field("blocksRaycasts", (c, v, x) => c.BlocksRaycasts = x.Bool(v))
            .Field("ignoreParentGroups", (c, v, x) => c.IgnoreParentGroups = x.Bool(v));
        // Registered without fields of its own, so this call offers documents nothing to set on
        // the mask.
        registry.Register<RectMask2D>();

        // The helper adds the shared graphic fields first and returns the builder still typed to
        // Image, which is why setters for Image's own properties can be chained after it.
        MaskableFields(registry.Register<Image>())
            .Field("sprite", (c, v, x) => c.Sprite = x.Asset<Sprite>(v))
            // "type" names the component itself, so the image's kind goes by another name.
            .Field("imageType", (c, v, x) => c.Type = x.Enum<ImageType>(v))
            .Field("preserveAspect", (c, v, x) => c.PreserveAspect = x.Bool(v))
            .Field("fillCenter", (c, v, x) => c.FillCenter = x.Bool(v))
            .Field("fillMethod", (c, v, x) => c.FillMethod = x.Enum<FillMethod>(v))
            .Field("fillAmount", (c, v, x) => c.FillAmount = x.Float(v))
            .Field("fillClockwise", (c, v, x) => c.FillClockwise = x.Bool(v))
            .Field("fillOrigin", (c, v, x) => c.FillOrigin = x.Int(v))
            .Field("pixelsPerUnitMultiplier", (c, v, x) => c.PixelsPerUnitMultiplier = x.Float(v))
            .Field("alphaHitTestMinimumThreshold", (c, v, x) => c.AlphaHitTestMinimumThreshold = x.Float(v));
        MaskableFields(registry.Register<RawImage>())
            .Field("texture", (c, v, x) => c.Texture = x.Asset<Texture2D>(v))
            .Field("uvRect", (c, v, x) =>
            {
                // One array of four numbers stands for the whole rectangle; they reach the Rect
                // constructor in the order written.
                var r = x.Vector4(v);
                c.UvRect = new Rect(r.X, r.Y, r.Z, r.W);
            });
        // The field is called "text" but sets Content. A null string is stored as an empty one, so
        // this setter never assigns null.
        MaskableFields(registry.Register<Text>())
            .Field("text", (c, v, x) => c.Content = x.String(v) ?? string.Empty)
            .Field("font", (c, v, x) => c.Font = x.Asset<Font>(v))
            .Field("fontSize", (c, v, x) => c.FontSize = x.Int(v))
            .Field("lineSpacing", (c, v, x) => c.LineSpacing = x.Float(v))
            .Field("alignment", (c, v, x) => c.Alignment = x.Enum<TextAnchor>(v))
            .Field("horizontalOverflow", (c, v, x) => c.HorizontalOverflow = x.Enum<HorizontalWrapMode>(v))
            .Field("verticalOverflow", (c, v, x) => c.VerticalOverflow = x.Enum<VerticalWrapMode>(v));

        registry.Register<LayoutElement>()
            .Field("ignoreLayout", (c, v, x) => c.IgnoreLayout = x.Bool(v))
            .Field("minWidth", (c, v, x) => c.MinWidth = x.Float(v))
            .Field("minHeight", (c, v, x) => c.MinHeight = x.Float(v))
            .Field("preferredWidth", (c, v, x) => c.PreferredWidth = x.Float(v))
            .Field("preferredHeight", (c, v, x) => c.PreferredHeight = x.Float(v))
            .Field("flexibleWidth", (c, v, x) => c.FlexibleWidth = x.Float(v))
            .Field("flexibleHeight", (c, v, x) => c.FlexibleHeight = x.Float(v))
            .Field("layoutPriority", (c, v, x) => c.LayoutPriority = x.Int(v));
        // The horizontal and vertical groups take the same fields, so both go through LineFields
        // and differ only in type.
        LineFields(registry.Register<HorizontalLayoutGroup>());
        LineFields(registry.Register<VerticalLayoutGroup>());
        // The grid starts from GroupFields rather than LineFields because its spacing is a pair of
        // numbers, one per axis, where a line group's spacing is a single float.
        GroupFields(registry.Register<GridLayoutGroup>())
            .Field("cellSize", (c, v, x) => c.CellSize = x.Vector2(v))
            .Field("spacing", (c, v, x) => c.Spacing = x.Vector2(v))
            .Field("startCorner", (c, v, x) => c.StartCorner = x.Enum<GridCorner>(v))
            .Field("startAxis", (c, v, x) => c.StartAxis = x.Enum<GridAxis>(v))
            .Field("constraint", (c, v, x) => c.Constraint = x.Enum<GridConstraint>(v))
            .Field("constraintCount", (c, v, x) => c.ConstraintCount = x.Int(v));
        registry.Register<ContentSizeFitter>()
            .Field("horizontalFit", (c, v, x) => c.HorizontalFit = x.Enum<FitMode>(v))
            .Field("verticalFit", (c, v, x) => c.VerticalFit = x.Enum<FitMode>(v));

        // The content and viewport fields name a node, and the setter stores that node's
        // RectTransform. If the lookup yields null, the property is set to null instead of
        // throwing.
        registry.Register<ScrollRect>()
            .Field("content", (c, v, x) => c.Content = x.Node(v)?.RectTransform)
            .Field("viewport", (c, v, x) => c.Viewport = x.Node(v)?.RectTransform)
            .Field("horizontal", (c, v, x) => c.Horizontal = x.Bool(v))
            .Field("vertical", (c, v, x) => c.Vertical = x.Bool(v))
            .Field("movementType", (c, v, x) => c.MovementType = x.Enum<ScrollMovementType>(v))
            .Field("elasticity", (c, v, x) => c.Elasticity = x.Float(v))
            .Field("inertia", (c, v, x) => c.Inertia = x.Bool(v))
            .Field("decelerationRate", (c, v, x) => c.DecelerationRate = x.Float(v))
            .Field("scrollSensitivity", (c, v, x) => c.ScrollSensitivity = x.Float(v));
        registry.Register<ScrollViewItem>();
        // The list and the grid below share the ItemTemplates and Padding readers, but itemSpacing
        // is one float here and a Vector2 in the grid.
        registry.Register<RecyclingListView>()
            .Field("itemTemplates", (c, v, x) => ItemTemplates(c, v, x))
            .Field("itemSpacing", (c, v, x) => c.ItemSpacing = x.Float(v))
            .Field("padding", (c, v, x) => c.Padding = Padding(x.Vector4(v)))
            .Field("defaultItemSize", (c, v, x) => c.DefaultItemSize = x.Float(v));
        registry.Register<RecyclingGridView>()
            .Field("itemTemplates", (c, v, x) => ItemTemplates(c, v, x))
            .Field("gridFixedType", (c, v, x) => c.GridFixedType = x.Enum<GridFixedType>(v))
            .Field("fixedRowOrColumnCount", (c, v, x) => c.FixedRowOrColumnCount = x.Int(v))
            .Field("itemSize", (c, v, x) => c.ItemSize = x.Vector2(v))
            .Field("itemSpacing", (c, v, x) => c.ItemSpacing = x.Vector2(v))
            .Field("padding", (c, v, x) => c.Padding = Padding(x.Vector4(v)));

        SelectableFields(registry.Register<Selectable>());
        SelectableFields(registry.Register<Button>());
        SelectableFields(registry.Register<Slider>())
            .Field("minValue", (c, v, x) => c.MinValue = x.Float(v))
            .Field("maxValue", (c, v, x) => c.MaxValue = x.Float(v))
            .Field("wholeNumbers", (c, v, x) => c.WholeNumbers = x.Bool(v))
            .Field("value", (c, v, x) => c.Value = x.Float(v))
            .Field("direction", (c, v, x) => c.Direction = x.Enum<SliderDirection>(v))
            .Field("fillRect", (c, v, x) => c.FillRect = x.Node(v)?.RectTransform)
            .Field("handleRect", (c, v, x) => c.HandleRect = x.Node(v)?.RectTransform);
        // Lets the web view types add themselves to the same registry, so callers need only this
        // one Register call.
        WebView.WebViewComponentTypes.Register(registry);
    }

    /// <summary>The fields every graphic shares: colour, material and raycast target.</summary>
    public static ComponentTypeBuilder<T> GraphicFields<T>(ComponentTypeBuilder<T> type) where T : Graphic =>
        type.Field("color", (c, v, x) => c.Color = x.Color(v))
            .Field("material", (c, v, x) => c.Material = x.Asset<Material>(v)!)
            .Field("raycastTarget", (c, v, x) => c.RaycastTarget = x.Bool(v));

    /// <summary>
    /// Layers "maskable" on top of the GraphicFields set. The constraint to MaskableGraphic is what
    /// gives the setter access to Maskable.
    /// </summary>
    public static ComponentTypeBuilder<T> MaskableFields<T>(ComponentTypeBuilder<T> type) where T : MaskableGraphic =>
        GraphicFields(type).Field("maskable", (c, v, x) => c.Maskable = x.Bool(v));

    // [left, right, top, bottom]
    private static RectOffset Padding(Vector4 p) => new((int)p.X, (int)p.Y, (int)p.Z, (int)p.W);

    // An array of template document paths; each document's root name is its template name.
    private static void ItemTemplates(RecyclingScrollView view, JsonElement v, TemplateContext x)
    {
        // Checked before the list is touched, so a value of the wrong kind leaves the view's
        // present templates as they were.
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw new TemplateFieldException("expected an array of template paths");
        }
        // The field replaces the list rather than adding to it: a view holding two templates that
        // is given an array of one path ends with at most one. An empty array leaves none.
        view.ItemTemplates.Clear();
        foreach (var path in v.EnumerateArray())
        {
            // A path for which no maker comes back is skipped and the rest are still added in
            // array order, so three paths with one unresolved give two templates. Positions in
            // ItemTemplates therefore need not match positions in the array.
            if (x.TemplateMaker(path, out var name) is { } make)
            {
                view.ItemTemplates.Add(new ItemTemplate(name, make));
            }
        }
    }

    /// <summary>
    /// Shared by the grid and, through LineFields, by the horizontal and vertical groups; a field
    /// added here reaches all three.
    /// </summary>
    private static ComponentTypeBuilder<T> GroupFields<T>(ComponentTypeBuilder<T> type) where T : LayoutGroup =>
        type.Field("padding", (c, v, x) =>
            {
                // [left, right, top, bottom]
                var p = x.Vector4(v);
                // The casts drop the fraction towards zero, so 4.9 becomes 4 and -1.5 becomes -1.
                c.Padding = new RectOffset((int)p.X, (int)p.Y, (int)p.Z, (int)p.W);
            })
            .Field("childAlignment", (c, v, x) => c.ChildAlignment = x.Enum<TextAnchor>(v));

    /// <summary>
    /// Adds the fields of groups that lay children out along one line to those from GroupFields, so
    /// padding and childAlignment come along too.
    /// </summary>
    private static ComponentTypeBuilder<T> LineFields<T>(ComponentTypeBuilder<T> type) where T : HorizontalOrVerticalLayoutGroup =>
        GroupFields(type)
            .Field("spacing", (c, v, x) => c.Spacing = x.Float(v))
            .Field("childForceExpandWidth", (c, v, x) => c.ChildForceExpandWidth = x.Bool(v))
            .Field("childForceExpandHeight", (c, v, x) => c.ChildForceExpandHeight = x.Bool(v))
            .Field("childControlWidth", (c, v, x) => c.ChildControlWidth = x.Bool(v))
            .Field("childControlHeight", (c, v, x) => c.ChildControlHeight = x.Bool(v))
            .Field("reverseArrangement", (c, v, x) => c.ReverseArrangement = x.Bool(v));

    /// <summary>
    /// Gives Selectable, Button and Slider the same base fields. The targetGraphic value is looked
    /// up as a component of type Graphic, and colors is read as a whole block by ReadColors.
    /// </summary>
    private static ComponentTypeBuilder<T> SelectableFields<T>(ComponentTypeBuilder<T> type) where T : Selectable =>
        type.Field("interactable", (c, v, x) => c.Interactable = x.Bool(v))
            .Field("transition", (c, v, x) => c.Transition = x.Enum<SelectableTransition>(v))
            .Field("targetGraphic", (c, v, x) => c.TargetGraphic = x.Component<Graphic>(v))
            .Field("colors", (c, v, x) => c.Colors = ReadColors(v, x));

    /// <summary>
    /// Builds a complete ColorBlock from a JSON object that may name only some entries. The caller
    /// assigns the result once this returns, so an exception part way leaves the component's
    /// colours unchanged.
    /// </summary>
    private static ColorBlock ReadColors(JsonElement v, TemplateContext x)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateFieldException("expected an object of colours");
        }
        // Starts from the defaults, not from the component's current colours. An object with only
        // "pressed" thus resets the other entries to their defaults, and an empty object gives the
        // default block.
        var block = ColorBlock.Default;
        foreach (var p in v.EnumerateObject())
        {
            // Each pass copies the block with one entry replaced, so entries set earlier carry
            // over and a name given twice keeps its last value. Names match by exact case:
            // "Normal" falls through to the exception, which stops misspelt entries from being
            // silently ignored. A new entry needs a case here and a mention in the message.
            block = p.Name switch
            {
                "normal" => block with { NormalColor = x.Color(p.Value) },
                "highlighted" => block with { HighlightedColor = x.Color(p.Value) },
                "pressed" => block with { PressedColor = x.Color(p.Value) },
                "selected" => block with { SelectedColor = x.Color(p.Value) },
                "disabled" => block with { DisabledColor = x.Color(p.Value) },
                "fadeDuration" => block with { FadeDuration = x.Float(p.Value) },
                _ => throw new TemplateFieldException($"unknown colour \"{p.Name}\" (normal, highlighted, pressed, selected, disabled, fadeDuration)"),
            };
        }
        return block;
    }
}

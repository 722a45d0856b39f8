using System.Text.Json;
using Engine.Templates;
using Engine.UI;

/// <summary>
/// The shell's component types that window templates and scenes may name, with their serialised fields; one method
/// per subsystem folder. Register after the engine's own types (<see cref="UiComponentTypes.Register"/>).
/// </summary>
public static class ShellComponentTypes
{
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        RegisterFoundation(registry);
        RegisterUi(registry);
        StartupComponentTypes.Register(registry);
        RollComponentTypes.Register(registry);
        GuideComponentTypes.Register(registry);
        FoundationComponentTypes.Register(registry);
        LeftoversComponentTypes.Register(registry);
        ScrollViewComponentTypes.Register(registry);
        BoardComponentTypes.Register(registry);
    }

    /// <summary>A registry with every type documents may name: the engine's UI types, then the shell's.</summary>
    public static ComponentRegistry CreateRegistry()
    {
        var registry = new ComponentRegistry();
        UiComponentTypes.Register(registry);
        Register(registry);
        return registry;
    }

    private static void RegisterFoundation(ComponentRegistry registry)
    {
        registry.Register<LogToFile>()
            .Field("IsWriteFile", (c, v, x) => c.IsWriteFile = x.Bool(v));
        // Found in a loaded scene before one is added to the "Singleton" object.
        registry.Register<LuaSvrManagerNew>();
        registry.Register<sdk.SDKManager>();
        registry.Register<sdk.local.LocalSDKListener>();
    }

    /// <summary>
    /// The strings are the names documents use, so renaming a C# field leaves them alone, while
    /// changing a string stops existing documents from matching.
    /// </summary>
    private static void RegisterUi(ComponentRegistry registry)
    {
        registry.Register<GrayCtrl>()
            .Field("originalMat", (c, v, x) => c.originalMat = x.Asset<Material>(v));
        registry.Register<UIEventListener>()
            .Field("_normal", (c, v, x) => c._normal = x.Component<Image>(v))
            .Field("_select", (c, v, x) => c._select = x.Component<Image>(v))
            .Field("_longPressTime", (c, v, x) => c._longPressTime = x.Float(v))
            .Field("_enableLongPress", (c, v, x) => c._enableLongPress = x.Bool(v))
            .Field("_alphaHitThreshold", (c, v, x) => c._alphaHitThreshold = x.Float(v))
            .Field("playSound", (c, v, x) => c.playSound = x.Bool(v));
        registry.Register<SimpleTweenA2B>()
            .Field("from", (c, v, x) => c.from = x.Vector2(v))
            .Field("to", (c, v, x) => c.to = x.Vector2(v))
            .Field("duration", (c, v, x) => c.duration = x.Float(v));
        // A reference that resolves to no node leaves root null instead of throwing.
        registry.Register<SizeFitter>()
            .Field("root", (c, v, x) => c.root = x.Node(v)?.RectTransform)
            .Field("preferWidth", (c, v, x) => c.preferWidth = x.Bool(v))
            .Field("value", (c, v, x) => c.value = x.Float(v));
        // MaskableFields adds the shared fields to the registration before UILine's own are
        // chained on. A JSON null is accepted for segmentColors and stored as null, but for points
        // it is rejected by Array.
        UiComponentTypes.MaskableFields(registry.Register<UILine>())
            .Field("points", (c, v, x) => c.points = Array(v, x.Vector2))
            .Field("thickness", (c, v, x) => c.thickness = x.Float(v))
            .Field("segmentColors", (c, v, x) => c.segmentColors = v.ValueKind == JsonValueKind.Null ? null : Array(v, x.Color))
            .Field("colorIndex", (c, v, x) => c.colorIndex = x.Int(v));
    }

    /// <summary>A JSON array read element by element; anything else is a field error.</summary>
    internal static T[] Array<T>(JsonElement v, Func<JsonElement, T> read)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw new TemplateFieldException("expected an array");
        }
        return v.EnumerateArray().Select(read).ToArray();
    }
}

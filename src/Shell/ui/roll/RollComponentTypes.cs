using Engine.Templates;
using Engine.Tweening;
using Engine.UI;

/// <summary>The number-roll widgets that window templates may name, with their saved fields under their own names.</summary>
public static class RollComponentTypes
{
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<LabelRunning>()
            .Field("RunTime", (c, v, x) => c.RunTime = x.Float(v))
            .Field("EaseType", (c, v, x) => c.EaseType = x.Enum<EaseType>(v))
            .Field("RunningScale", (c, v, x) => c.RunningScale = x.Float(v))
            .Field("ScaleTime", (c, v, x) => c.ScaleTime = x.Float(v))
            .Field("TargetLabel", (c, v, x) => c.TargetLabel = x.Component<Text>(v));
        registry.Register<LabelRunning_64>()
            .Field("RunTime", (c, v, x) => c.RunTime = x.Float(v))
            .Field("EaseType", (c, v, x) => c.EaseType = x.Enum<EaseType>(v))
            .Field("RunningScale", (c, v, x) => c.RunningScale = x.Float(v))
            .Field("ScaleTime", (c, v, x) => c.ScaleTime = x.Float(v))
            .Field("TargetLabel", (c, v, x) => c.TargetLabel = x.Component<Text>(v));
        registry.Register<TweenControl>();
        registry.Register<SimpleArtFontImage>()
            .Field("_text", (c, v, x) => c._text = x.String(v) ?? string.Empty);
    }
}

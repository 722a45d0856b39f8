/*
 * Ties saved template field names to setters on the roll widgets, with RollFields serving both
 * number labels.
 */
using System.Numerics;
using Engine.Templates;
using Engine.Tweening;
using Engine.UI;

/// <summary>The number-roll widgets that window templates may name, with their saved fields under their own names.</summary>
public static class RollComponentTypes
{
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        RollFields<LabelRunning, int>(registry.Register<LabelRunning>());
        RollFields<LabelRunning_64, double>(registry.Register<LabelRunning_64>());
        registry.Register<TweenControl>();
        // The setter only stores the text, and images change at the next Refresh; null becomes
        // empty because Refresh enumerates it.
        registry.Register<SimpleArtFontImage>()
            .Field("_text", (c, v, x) => c._text = x.String(v) ?? string.Empty);
    }

    /// <summary>
    /// These fields live on RollingLabel, so one generic method covers int and double. Without a
    /// live TargetLabel, Awake takes the object's own text.
    /// </summary>
    private static void RollFields<TLabel, T>(ComponentTypeBuilder<TLabel> type)
        where TLabel : RollingLabel<T>
        where T : struct, INumber<T> =>
        type.Field("RunTime", (c, v, x) => c.RunTime = x.Float(v))
            .Field("EaseType", (c, v, x) => c.EaseType = x.Enum<EaseType>(v))
            .Field("RunningScale", (c, v, x) => c.RunningScale = x.Float(v))
            .Field("ScaleTime", (c, v, x) => c.ScaleTime = x.Float(v))
            .Field("TargetLabel", (c, v, x) => c.TargetLabel = x.Component<Text>(v));
}

using Engine.Templates;

/// <summary>The scroll-view facade's component types and the fields documents set on them, under the fields' own names.</summary>
public static class ScrollViewComponentTypes
{
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<ScrollViewWrapper>()
            .Field("scrollViewWrapperType", (c, v, x) => c.scrollViewWrapperType = x.Enum<ScrollViewWrapperType>(v));
        registry.Register<SVTweenObj>()
            .Field("delayInterval", (c, v, x) => c.delayInterval = x.Float(v))
            .Field("duration", (c, v, x) => c.duration = x.Float(v))
            .Field("offset", (c, v, x) => c.offset = x.Float(v));
    }
}

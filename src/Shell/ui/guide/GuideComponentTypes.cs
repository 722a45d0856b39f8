using Engine.Templates;
using Engine.UI;

/// <summary>The guide overlay's components that window templates may name; the controller's two materials are asset paths.</summary>
public static class GuideComponentTypes
{
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<CircleGuide>();
        registry.Register<RectGuide>();
        registry.Register<GuideController>()
            .Field("rectMat", (c, v, x) => c.rectMat = x.Asset<Material>(v))
            .Field("circleMat", (c, v, x) => c.circleMat = x.Asset<Material>(v));
    }
}

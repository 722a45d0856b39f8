using Engine.Core;
using Engine.Templates;

/// <summary>
/// The foundation's scene components that a scene or template may name, with their serialised fields under the
/// fields' own names. The abstract <see cref="Utils.AsyncHttpResponseListner"/> cannot be placed, so it is not here.
/// </summary>
public static class FoundationComponentTypes
{
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<UtilPool>()
            .Field("cellTemplate", (c, v, x) => c.cellTemplate = x.Node(v))
            .Field("preloadAmount", (c, v, x) => c.preloadAmount = x.Int(v))
            .Field("_spawned", (c, v, x) => c._spawned = ShellComponentTypes.Array(v, x.Node).OfType<SceneObject>().ToList());
        registry.Register<ModelRotationDirection>()
            .Field("speedX", (c, v, x) => c.speedX = x.Float(v))
            .Field("speedY", (c, v, x) => c.speedY = x.Float(v))
            .Field("speedZ", (c, v, x) => c.speedZ = x.Float(v))
            .Field("autoRotate", (c, v, x) => c.autoRotate = x.Bool(v))
            .Field("fSpeed", (c, v, x) => c.fSpeed = x.Float(v))
            .Field("axis", (c, v, x) => c.axis = x.Vector3(v));
        registry.Register<Testtt>()
            .Field("a", (c, v, x) => c.a = x.Vector2(v));
    }
}

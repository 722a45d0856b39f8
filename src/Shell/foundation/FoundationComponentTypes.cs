using System.Text.Json;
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
            .Field("_spawned", (c, v, x) => c._spawned = Nodes(v, x));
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

    /// <summary>Nodes of the document by path; a JSON null element is skipped.</summary>
    internal static List<SceneObject> Nodes(JsonElement v, TemplateContext x)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw new TemplateFieldException("expected an array of node paths");
        }
        var nodes = new List<SceneObject>();
        foreach (var item in v.EnumerateArray())
        {
            if (x.Node(item) is { } node)
            {
                nodes.Add(node);
            }
        }
        return nodes;
    }
}

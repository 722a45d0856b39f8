using Engine.Templates;
using Engine.UI;
using TestNode;

/// <summary>
/// The development leftovers that a scene or template may carry, with their serialised fields under the fields' own
/// names: the FPS label, the layout-tree holder and the node-tree prototype.
/// </summary>
public static class LeftoversComponentTypes
{
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<ShowFPS>()
            .Field("f_UpdateInterval", (c, v, x) => c.f_UpdateInterval = x.Float(v));
        registry.Register<LayoutTreeImport>();
        registry.Register<NodeBase>();
        registry.Register<NodeGraphic>()
            .Field("nodeTemplate", (c, v, x) => c.nodeTemplate = x.Asset<TemplateDocument>(v))
            .Field("nodeDistance", (c, v, x) => c.nodeDistance = x.Float(v))
            .Field("startNode", (c, v, x) => c.startNode = x.Component<NodeBase>(v))
            .Field("gray", (c, v, x) => c.gray = x.Asset<Material>(v));
    }
}

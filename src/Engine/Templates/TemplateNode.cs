using System.Text.Json;

namespace Engine.Templates;

/// <summary>One node of a template or scene document: an object with its rect or transform, components and children.</summary>
public sealed class TemplateNode
{
    public string Name { get; init; } = "Node";

    public bool Active { get; init; } = true;

    /// <summary>Layer number or name; null keeps the default layer.</summary>
    public JsonElement? Layer { get; init; }

    /// <summary>Rect-transform values; a node with a rect becomes a UI element.</summary>
    public JsonElement? Rect { get; init; }

    /// <summary>Plain transform values (position, rotation as Euler angles, scale), for nodes without a rect.</summary>
    public JsonElement? Transform { get; init; }

    public IReadOnlyList<TemplateComponent> Components { get; init; } = Array.Empty<TemplateComponent>();

    public IReadOnlyList<TemplateNode> Children { get; init; } = Array.Empty<TemplateNode>();
}

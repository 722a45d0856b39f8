using System.Text.Json;

namespace Engine.Templates;

/// <summary>A component entry of a node: its type name and its serialised fields, in document order.</summary>
public sealed class TemplateComponent
{
    public TemplateComponent(string type, IReadOnlyList<KeyValuePair<string, JsonElement>> fields)
    {
        Type = type;
        Fields = fields;
    }

    public string Type { get; }

    public IReadOnlyList<KeyValuePair<string, JsonElement>> Fields { get; }
}

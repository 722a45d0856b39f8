/*
 * Turns JSON text into a tree of TemplateNode objects, each holding its components and child
 * nodes. Parse checks the top level and tells a scene from a template, then ReadNode walks each
 * node recursively and ReadComponent reads the entries of its "components" array. A wrong shape
 * stops the parse with an exception that carries the source and, inside a node, a path to the
 * spot. The JSON values kept in the result are clones, because the parsed document is disposed
 * when Parse returns.
 */
using System.Text.Json;

namespace Engine.Templates;

/// <summary>
/// A window template or scene as a JSON document: a template is one node; a scene is an object with a
/// "roots" array of nodes. Parsing checks the shape; component types and fields are checked when instantiated.
/// </summary>
public sealed class TemplateDocument
{
    private static readonly JsonDocumentOptions _readOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Reached through Parse, which passes exactly one root for a template and as many as the array
    /// holds, even none, for a scene.
    /// </summary>
    private TemplateDocument(string source, IReadOnlyList<TemplateNode> roots, bool isScene)
    {
        Source = source;
        Roots = roots;
        IsScene = isScene;
    }

    /// <summary>The file the document came from, for error lines.</summary>
    public string Source { get; }

    public IReadOnlyList<TemplateNode> Roots { get; }

    /// <summary>
    /// Decided by the presence of a top-level "roots" property, not by what the array holds:
    /// {"roots": []} is a scene with no roots.
    /// </summary>
    public bool IsScene { get; }

    /// <summary>The single root of a template.</summary>
    public TemplateNode Root => Roots[0];

    /// <summary>Parses a document; throws <see cref="InvalidDataException"/> naming the source on malformed JSON or shape.</summary>
    public static TemplateDocument Parse(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, _readOptions);
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{source}: the document must be a JSON object");
            }
            // The name is matched case-sensitively and its presence alone decides, so {"roots":
            // null} fails the array check below instead of being read as a template.
            if (top.TryGetProperty("roots", out var roots))
            {
                if (roots.ValueKind != JsonValueKind.Array)
                {
                    throw new InvalidDataException($"{source}: \"roots\" must be an array of nodes");
                }
                // ToArray runs the lazy Select here, while the document is still open and inside
                // the try; enumerating it later would read disposed JSON.
                return new TemplateDocument(source, roots.EnumerateArray().Select((n, i) => ReadNode(n, source, $"roots[{i}]")).ToArray(), true);
            }
            return new TemplateDocument(source, new[] { ReadNode(top, source, "root") }, false);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({e.Message})", e);
        }
    }

    /// <summary>
    /// Children recurse through here. The parser's default depth limit of 64 bounds that, as each
    /// generation uses two levels, an array and an object.
    /// </summary>
    private static TemplateNode ReadNode(JsonElement node, string source, string where)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{source}: {where} must be a node object");
        }
        var name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Node";
        // Used for error text only. The second child "Title" of a first scene root "Menu" reads
        // roots[0](Menu)/children[1](Title).
        var path = where + "(" + name + ")";
        var components = new List<TemplateComponent>();
        // A missing list means no components, but an explicit null is not an array and is refused;
        // "children" follows the same rule.
        if (node.TryGetProperty("components", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"{source}: {path}: \"components\" must be an array");
            }
            foreach (var entry in list.EnumerateArray())
            {
                components.Add(ReadComponent(entry, source, path));
            }
        }
        var children = new List<TemplateNode>();
        if (node.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"{source}: {path}: \"children\" must be an array");
            }
            var i = 0;
            foreach (var child in kids.EnumerateArray())
            {
                children.Add(ReadNode(child, source, path + "/children[" + i++ + "]"));
            }
        }
        // Only a literal false makes the node inactive; a missing "active", null or 0 leaves it
        // active. Layer, rect and transform are taken with whatever JSON kind they have, since
        // TemplateLoader checks them when it builds.
        return new TemplateNode
        {
            Name = name,
            Active = !node.TryGetProperty("active", out var a) || a.ValueKind != JsonValueKind.False,
            Layer = Optional(node, "layer"),
            Rect = Optional(node, "rect"),
            Transform = Optional(node, "transform"),
            Components = components,
            Children = children,
        };
    }

    private static TemplateComponent ReadComponent(JsonElement entry, string source, string path)
    {
        // The kind test has to come first, because TryGetProperty throws on an element that is not
        // an object.
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
        {
            throw new InvalidDataException($"{source}: {path}: each component needs a \"type\" text");
        }
        // Everything except "type" is a field, kept in document order with nulls and repeated
        // names included, so the loader applies a repeated field more than once.
        var fields = entry.EnumerateObject()
            .Where(p => p.Name != "type")
            .Select(p => new KeyValuePair<string, JsonElement>(p.Name, p.Value.Clone()))
            .ToArray();
        return new TemplateComponent(type.GetString()!, fields);
    }

    /// <summary>
    /// Treats an explicit null like a missing property, so "rect": null gives a node without a
    /// rect.
    /// </summary>
    private static JsonElement? Optional(JsonElement node, string name) =>
        node.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? value.Clone() : null;
}

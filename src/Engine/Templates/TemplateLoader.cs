/*
 * Builds live scene objects from a parsed document in three passes, all driven by Build. The first
 * creates each object with its placement and components under a switched-off root, filling a path
 * table and a pending list on the way. The second goes through the pending list and sets component
 * fields, with the path table available through a TemplateContext. The third gives each root the
 * active state its node asks for. Problems the passes handle go through Error to the console, and
 * the build carries on with the next part.
 */
using System.Text.Json;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Instantiates template and scene documents. The whole tree is built inactive, fields are applied once every
/// node and component exists (so references resolve), and only then is it switched on: every Awake runs
/// before any Start. A bad part (unknown type, unknown field, bad value, missing node) is logged as an error
/// line naming the file and what is wrong, and the rest loads.
/// </summary>
public sealed class TemplateLoader
{
    /// <summary>
    /// Maps a component's type text to the ComponentType that adds it to an object and finds its
    /// field setters.
    /// </summary>
    private readonly ComponentRegistry _registry;
    private readonly IAssetResolver? _assets;

    public TemplateLoader(ComponentRegistry registry, IAssetResolver? assets)
    {
        _registry = registry ?? throw new ArgumentNullException(nameof(registry));
        _assets = assets;
    }

    /// <summary>Instantiates a template under a parent (none: a root of the active scene). Main thread.</summary>
    public SceneObject Instantiate(TemplateDocument document, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        // Index 0 relies on the document being a template, for which Parse gives exactly one root.
        return Build(document, parent)[0];
    }

    /// <summary>Creates every root of a scene document in the active scene. Main thread.</summary>
    public IReadOnlyList<SceneObject> BuildScene(TemplateDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        return Build(document, parent: null);
    }

    /// <summary>
    /// Returns one object per document root, at the same index, including roots that stay inactive.
    /// </summary>
    private SceneObject[] Build(TemplateDocument document, Transform? parent)
    {
        EngineThread.AssertMain("TemplateLoader.Instantiate");
        var roots = new SceneObject[document.Roots.Count];
        // Components wait here for their fields. Children come before their parent: for root A
        // with child B, B's components are added and later filled before A's.
        var pending = new List<(Component Component, TemplateComponent Entry, ComponentType Type, string Path)>();
        // Objects by slash-joined names, compared case-sensitively. A title inside a panel is
        // "Panel/Title" in a template, where the root's name is left out, and "Menu/Panel/Title"
        // in a scene whose root is "Menu".
        var paths = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        for (var i = 0; i < roots.Length; i++)
        {
            var node = document.Roots[i];
            var root = CreateObject(node, document.Source, node.Name);
            // Off while it is built, so no callback sees half a tree.
            root.SetActive(false);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }
            // Placement follows parenting, so the document's local values are written last.
            ApplyPlacement(root, node, document.Source, node.Name);
            if (!document.IsScene)
            {
                paths[string.Empty] = root;
            }
            BuildChildren(root, node, document.Source, document.IsScene ? node.Name : string.Empty, paths, pending);
            AddComponents(root, node, document.Source, node.Name, pending);
            if (document.IsScene)
            {
                // A second root of the same name is still built and returned, but the path keeps
                // pointing to the first.
                paths.TryAdd(node.Name, root);
            }
            roots[i] = root;
        }

        // Made only after the loop above, so a setter can be given an object from anywhere in the
        // document, including a later root.
        var context = new TemplateContext(document.Source, paths, _assets, this);
        foreach (var (component, entry, type, path) in pending)
        {
            foreach (var (fieldName, value) in entry.Fields)
            {
                if (!type.TryGetField(fieldName, out var setter))
                {
                    Error(document.Source, $"{path}: {type.Name} has no field \"{fieldName}\"");
                    continue;
                }
                try
                {
                    setter(component, value, context);
                }
                catch (Exception e) when (e is TemplateFieldException or InvalidOperationException or ArgumentException)
                {
                    // One failed field costs only itself; the component stays and its remaining
                    // fields are still set. Exception types outside the filter leave Build.
                    Error(document.Source, $"{path}: {type.Name}.{fieldName}: {e.Message}");
                }
            }
        }

        // Roots are switched on one after another, so callbacks of the first can run while later
        // roots are still off, though all fields that could be set are set by then.
        for (var i = 0; i < roots.Length; i++)
        {
            roots[i].SetActive(document.Roots[i].Active);
        }
        return roots;
    }

    /// <summary>
    /// Creates each child, then its own subtree, then its components. The path grows by one name
    /// per level: an empty path gives "Panel", and the next call gives "Panel/Title".
    /// </summary>
    private void BuildChildren(SceneObject obj, TemplateNode node, string source, string path,
        Dictionary<string, SceneObject> paths, List<(Component, TemplateComponent, ComponentType, string)> pending)
    {
        foreach (var childNode in node.Children)
        {
            var childPath = path.Length == 0 ? childNode.Name : path + "/" + childNode.Name;
            var child = CreateObject(childNode, source, childPath);
            // Must come before AddComponents: a new child has no inactive ancestor until it hangs
            // under the switched-off root, and a component added earlier could wake too soon.
            child.Transform.SetParent(obj.Transform, worldPositionStays: false);
            ApplyPlacement(child, childNode, source, childPath);
            // Sets only the child's own flag; the root above is still off, so an active child does
            // not start running here.
            child.SetActive(childNode.Active);
            // The first of several same-named siblings wins, as path lookups do.
            paths.TryAdd(childPath, child);
            BuildChildren(child, childNode, source, childPath, paths, pending);
            AddComponents(child, childNode, source, childPath, pending);
        }
    }

    /// <summary>
    /// An entry whose type is unknown or cannot be added never reaches the pending list, so it
    /// gives one error line and none for its fields.
    /// </summary>
    private void AddComponents(SceneObject obj, TemplateNode node, string source, string path,
        List<(Component, TemplateComponent, ComponentType, string)> pending)
    {
        foreach (var entry in node.Components)
        {
            if (!_registry.TryGet(entry.Type, out var type))
            {
                Error(source, $"{DisplayPath(path)}: unknown component type \"{entry.Type}\"");
                continue;
            }
            try
            {
                pending.Add((type.AddTo(obj), entry, type, DisplayPath(path)));
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Error(source, $"{DisplayPath(path)}: cannot add {type.Name}: {e.Message}");
            }
        }
    }

    private static SceneObject CreateObject(TemplateNode node, string source, string path)
    {
        // The kind of transform is fixed at construction by the mere presence of a rect. A
        // malformed one such as "rect": 5 still gives a rect transform, and ApplyPlacement reports
        // the value.
        var obj = new SceneObject(node.Name, withRectTransform: node.Rect is not null);
        if (node.Layer is { } layer)
        {
            // A string is looked up as a name, so "5" is not layer 5. A number that is no 32-bit
            // integer, such as 2.5, and every other JSON kind become -1, which fails the range
            // check below and leaves the layer untouched.
            var number = layer.ValueKind switch
            {
                JsonValueKind.Number when layer.TryGetInt32(out var n) => n,
                JsonValueKind.String => Layers.NameToLayer(layer.GetString()!),
                _ => -1,
            };
            if (number is >= 0 and < Layers.Count)
            {
                obj.Layer = number;
            }
            else
            {
                Error(source, $"{DisplayPath(path)}: unknown layer {layer.GetRawText()}");
            }
        }
        return obj;
    }

    private static void ApplyPlacement(SceneObject obj, TemplateNode node, string source, string path)
    {
        // Placement reads only vectors, so this context gets an empty path table and no assets;
        // the real table is still being filled at this point.
        var context = new TemplateContext(source, new Dictionary<string, SceneObject>(), null);
        if (node.Rect is { } rect && obj.RectTransform is { } rt)
        {
            ForEachProperty(rect, source, path, "rect", (name, v) =>
            {
                switch (name)
                {
                    case "anchorMin": rt.AnchorMin = context.Vector2(v); return true;
                    case "anchorMax": rt.AnchorMax = context.Vector2(v); return true;
                    case "pivot": rt.Pivot = context.Vector2(v); return true;
                    case "anchoredPosition": rt.AnchoredPosition = context.Vector2(v); return true;
                    case "sizeDelta": rt.SizeDelta = context.Vector2(v); return true;
                    case "rotation": rt.LocalEulerAngles = context.Vector3(v); return true;
                    case "scale": rt.LocalScale = context.Vector3(v); return true;
                    default: return false;
                }
            });
        }
        // Applied after the rect, so a node that has both gets its transform values last.
        if (node.Transform is { } transform)
        {
            var t = obj.Transform;
            ForEachProperty(transform, source, path, "transform", (name, v) =>
            {
                switch (name)
                {
                    case "position": t.LocalPosition = context.Vector3(v); return true;
                    case "rotation": t.LocalEulerAngles = context.Vector3(v); return true;
                    case "scale": t.LocalScale = context.Vector3(v); return true;
                    default: return false;
                }
            });
        }
    }

    /// <summary>
    /// The callback returns false for a name it does not know and throws TemplateFieldException for
    /// a value it cannot read. Either is logged, and the loop goes on to the next property.
    /// </summary>
    private static void ForEachProperty(JsonElement element, string source, string path, string what, Func<string, JsonElement, bool> apply)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Error(source, $"{DisplayPath(path)}: \"{what}\" must be an object");
            return;
        }
        foreach (var property in element.EnumerateObject())
        {
            try
            {
                if (!apply(property.Name, property.Value))
                {
                    Error(source, $"{DisplayPath(path)}: {what} has no value \"{property.Name}\"");
                }
            }
            catch (TemplateFieldException e)
            {
                Error(source, $"{DisplayPath(path)}: {what}.{property.Name}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// For log text only; the path table keeps the raw path.
    /// </summary>
    private static string DisplayPath(string path) => path.Length == 0 ? "(root)" : path;

    /// <summary>
    /// Every line has the same form, for example: [Template] menu.json: Panel/Title: unknown layer
    /// "Foo".
    /// </summary>
    private static void Error(string source, string message) => EngineConsole.LogError($"[Template] {source}: {message}");
}

using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// What a field setter may ask while a document is instantiated: typed reads of JSON values, nodes and
/// components of the same document by path, and assets by asset path. Bad values throw
/// <see cref="TemplateFieldException"/>, which the loader logs with the file and field.
/// </summary>
public sealed class TemplateContext
{
    private readonly Dictionary<string, SceneObject> _paths;

    internal TemplateContext(string source, Dictionary<string, SceneObject> paths, IAssetResolver? assets, TemplateLoader? loader = null)
    {
        Source = source;
        _paths = paths;
        Assets = assets;
        Loader = loader;
    }

    public string Source { get; }

    public IAssetResolver? Assets { get; }

    /// <summary>The loader instantiating this document, for components that build further templates later (list items).</summary>
    public TemplateLoader? Loader { get; }

    /// <summary>
    /// Another template document by asset path, as a maker of fresh instances under a parent with this document's loader;
    /// null for JSON null or the empty text. The document is loaded now; each instance is built when the maker is called.
    /// </summary>
    public Func<Transform, SceneObject>? TemplateMaker(JsonElement v, out string name)
    {
        name = string.Empty;
        var document = Asset<TemplateDocument>(v);
        if (document is null)
        {
            return null;
        }
        var loader = Loader ?? throw new TemplateFieldException("no template loader to build \"" + String(v) + "\" with");
        name = document.Root.Name;
        return parent => loader.Instantiate(document, parent);
    }

    public float Float(JsonElement v) => v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Bad(v, "a number");

    public int Int(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Bad(v, "a whole number");

    public bool Bool(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Bad(v, "true or false"),
    };

    public string? String(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Null => null,
        _ => throw Bad(v, "a text"),
    };

    public Vector2 Vector2(JsonElement v)
    {
        var n = Numbers(v, 2);
        return new Vector2(n[0], n[1]);
    }

    public Vector3 Vector3(JsonElement v)
    {
        var n = Numbers(v, 3);
        return new Vector3(n[0], n[1], n[2]);
    }

    public Vector4 Vector4(JsonElement v)
    {
        var n = Numbers(v, 4);
        return new Vector4(n[0], n[1], n[2], n[3]);
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] with channels 0 to 1.</summary>
    public Color Color(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            return Core.Color.TryParseHex(v.GetString(), out var c) ? c : throw Bad(v, "a colour like \"#RRGGBBAA\"");
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            var n = Numbers(v, v.GetArrayLength());
            return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        }
        throw Bad(v, "a colour");
    }

    /// <summary>An enumeration value by member name or number.</summary>
    public T Enum<T>(JsonElement v) where T : struct, System.Enum
    {
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), ignoreCase: false, out var named)
            && System.Enum.IsDefined(named))
        {
            return named;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var number))
        {
            var value = (T)System.Enum.ToObject(typeof(T), number);
            if (System.Enum.IsDefined(value))
            {
                return value;
            }
        }
        throw Bad(v, "one of " + string.Join(", ", System.Enum.GetNames<T>()));
    }

    /// <summary>A node of this document by its path from the document root ("" or "." for the root); null for JSON null.</summary>
    public SceneObject? Node(JsonElement v)
    {
        var path = String(v);
        if (path is null)
        {
            return null;
        }
        return _paths.TryGetValue(Normalise(path), out var node)
            ? node
            : throw new TemplateFieldException($"no node at path \"{path}\"");
    }

    /// <summary>The component of type T on a node of this document named by path; null for JSON null.</summary>
    public T? Component<T>(JsonElement v) where T : class
    {
        var node = Node(v);
        if (node is null)
        {
            return null;
        }
        return node.GetComponent<T>() ?? throw new TemplateFieldException($"node \"{String(v)}\" has no {typeof(T).Name}");
    }

    /// <summary>An asset by asset path; null for JSON null or the empty text.</summary>
    public T? Asset<T>(JsonElement v) where T : class
    {
        var path = String(v);
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        if (Assets is null)
        {
            throw new TemplateFieldException($"no asset source to load \"{path}\" from");
        }
        return Assets.Load<T>(path) ?? throw new TemplateFieldException($"asset \"{path}\" could not be loaded as {typeof(T).Name}");
    }

    internal static string Normalise(string path) => path.Trim('/') is "." ? string.Empty : path.Trim('/');

    private float[] Numbers(JsonElement v, int count)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
        {
            throw Bad(v, $"an array of {count} numbers");
        }
        var result = new float[count];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            result[i++] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : throw Bad(v, $"an array of {count} numbers");
        }
        return result;
    }

    private static TemplateFieldException Bad(JsonElement v, string expected)
    {
        var raw = v.GetRawText();
        if (raw.Length > 60)
        {
            raw = raw[..60] + "...";
        }
        return new TemplateFieldException(string.Create(CultureInfo.InvariantCulture, $"expected {expected}, found {raw}"));
    }
}

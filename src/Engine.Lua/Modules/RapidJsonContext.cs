using NJsonSchema;

namespace Engine.Lua.Modules;

/// <summary>
/// What one VM's rapidjson module keeps: the host's loader (for load and parseFile) and the compiled JSON schemas
/// of the script's SchemaDocuments, by the id their Lua handle holds.
/// </summary>
internal sealed class RapidJsonContext
{
    private readonly Dictionary<long, JsonSchema> _schemas = new();
    private long _nextId = 1;

    public RapidJsonContext(Func<string, byte[]?> loader)
    {
        Loader = loader;
    }

    /// <summary>Module name in, bytes out (null when there is no such file); the only way rapidjson reaches a file.</summary>
    public Func<string, byte[]?> Loader { get; }

    /// <summary>Encoders kept for the next encode (each with its output buffer).</summary>
    public Stack<RapidJsonEncoder> Encoders { get; } = new();

    /// <summary>Lists of container sizes kept for the next decode.</summary>
    public Stack<List<int>> Sizes { get; } = new();

    public long Add(JsonSchema schema)
    {
        var id = _nextId++;
        _schemas.Add(id, schema);
        return id;
    }

    public JsonSchema Get(long id) =>
        _schemas.TryGetValue(id, out var schema) ? schema : throw new ArgumentException("rapidjson: that SchemaDocument was freed");

    public void Remove(long id) => _schemas.Remove(id);
}

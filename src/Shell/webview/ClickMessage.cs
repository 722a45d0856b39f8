using System.Text.Json;
using Engine.Lua;

/// <summary>
/// The record the injected click listener posts for each click in a page: the clicked element's id, class name and
/// tag name ("" when missing) and the click's viewport point in CSS pixels. Keys are read by name; missing ones leave
/// "" and 0.
/// </summary>
[ScriptVisible]
public sealed class ClickMessage
{
    private static readonly JsonSerializerOptions _options = new() { IncludeFields = true };

    public string type = string.Empty;

    public string id = string.Empty;

    public string className = string.Empty;

    public string tagName = string.Empty;

    public float x;

    public float y;

    /// <summary>The record of a JSON text; none for JSON null. Throws <see cref="JsonException"/> for text that is not such a record.</summary>
    [ScriptHidden]
    public static ClickMessage? FromJson(string text) => JsonSerializer.Deserialize<ClickMessage>(text, _options);
}

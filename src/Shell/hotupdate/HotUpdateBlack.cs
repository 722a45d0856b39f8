using System.Text.Json;

/// <summary>The channel blacklist "blacklist.json": channels listed here skip the hot update. Any thread.</summary>
public sealed class HotUpdateBlack
{
    private static readonly JsonSerializerOptions _options = new() { IncludeFields = true };

    /// <summary>Channel ids in decimal; none when the file has no such key.</summary>
    public List<string>? BlackQuDaoIdList;

    /// <summary>True when the list holds exactly this text (no number parsing: "0042" is not "42").</summary>
    public bool IsInBlackList(string id) => BlackQuDaoIdList is { } list && list.Contains(id, StringComparer.Ordinal);

    /// <summary>The record of a JSON object keyed by field name; none for text that is not one (JSON "null", a wrong shape, bad JSON).</summary>
    public static HotUpdateBlack? FromJson(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<HotUpdateBlack>(text, _options);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

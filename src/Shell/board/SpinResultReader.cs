using System.Globalization;
using System.Text.Json;

/// <summary>
/// Reads the spin-result JSON into records and checks that a board of a given size can play it. Member names are
/// exact; other members are ignored; a missing or null array or object leaves its field absent; clear groups keep the
/// order in which they stand in the object. Errors are <see cref="FormatException"/>s that name the step and member.
/// </summary>
internal static class SpinResultReader
{
    /// <summary>The result, or none for the JSON null; malformed text or a wrong member type throws.</summary>
    public static AnimDataListRoot? Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException("not valid JSON: " + e.Message, e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Null)
            {
                return null;
            }
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the result is not a JSON object");
            }
            var result = new AnimDataListRoot();
            if (Member(root, "animDataList", JsonValueKind.Array, "the result") is { } list)
            {
                result.animDataList = new List<AnimData>();
                var index = 0;
                foreach (var step in list.EnumerateArray())
                {
                    result.animDataList.Add(ReadStep(step, index++));
                }
            }
            return result;
        }
    }

    /// <summary>
    /// What stops the steps from playing on a board of <paramref name="total"/> cells, or none: every shown step needs
    /// a board of at most <paramref name="total"/> types, a step with clear groups needs a step after it, and clear
    /// groups name positions 0 to <paramref name="total"/> − 1.
    /// </summary>
    public static string? Check(List<AnimData> steps, int total)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step is null)
            {
                return $"step {i} is null";
            }
            if (step.infoList is null)
            {
                return $"step {i} has no \"infoList\" to show";
            }
            if (step.infoList.Count > total)
            {
                return $"step {i}: \"infoList\" has {step.infoList.Count} entries, the board has {total} cells";
            }
            if (!step.HasClearGroups)
            {
                return null;
            }
            if (i + 1 >= steps.Count)
            {
                return $"step {i} clears tiles but no step shows the board after it";
            }
            foreach (var (key, group) in step.clearDict!)
            {
                if (group is null)
                {
                    return $"step {i}: clear group \"{key}\" is null";
                }
                foreach (var q in group)
                {
                    if (q < 0 || q >= total)
                    {
                        return $"step {i}: clear group \"{key}\" names position {q}, outside 0 to {total - 1}";
                    }
                }
            }
        }
        return null;
    }

    private static AnimData ReadStep(JsonElement step, int index)
    {
        var where = "step " + index.ToString(CultureInfo.InvariantCulture);
        if (step.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException(where + " is not a JSON object");
        }
        var data = new AnimData
        {
            infoList = IntList(Member(step, "infoList", JsonValueKind.Array, where), where + " \"infoList\""),
            rewardTypeList = IntList(Member(step, "rewardTypeList", JsonValueKind.Array, where), where + " \"rewardTypeList\""),
        };
        if (Member(step, "yuanBaoList", JsonValueKind.Object, where) is { } ingots)
        {
            data.yuanBaoList = new Dictionary<string, int>();
            foreach (var member in ingots.EnumerateObject())
            {
                data.yuanBaoList[member.Name] = Int(member.Value, $"{where} \"yuanBaoList\" \"{member.Name}\"");
            }
        }
        if (Member(step, "clearDict", JsonValueKind.Object, where) is { } groups)
        {
            // The object's members in document order: the order in which the groups play.
            data.clearDict = new Dictionary<string, List<int>>();
            foreach (var member in groups.EnumerateObject())
            {
                data.clearDict[member.Name] = IntList(member.Value.ValueKind == JsonValueKind.Null ? null : member.Value,
                    $"{where} \"clearDict\" \"{member.Name}\"")!;
            }
        }
        if (Member(step, "totalReward", JsonValueKind.Number, where) is { } reward)
        {
            data.totalReward = Int(reward, where + " \"totalReward\"");
        }
        return data;
    }

    private static JsonElement? Member(JsonElement obj, string name, JsonValueKind kind, string where)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (value.ValueKind != kind)
        {
            throw new FormatException($"{where}: \"{name}\" is {Describe(value.ValueKind)}, not {Describe(kind)}");
        }
        return value;
    }

    private static List<int>? IntList(JsonElement? array, string where)
    {
        if (array is not { } a)
        {
            return null;
        }
        if (a.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"{where} is {Describe(a.ValueKind)}, not an array");
        }
        var list = new List<int>(a.GetArrayLength());
        foreach (var item in a.EnumerateArray())
        {
            list.Add(Int(item, where));
        }
        return list;
    }

    private static int Int(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)
            ? i
            : throw new FormatException($"{where}: {value.GetRawText()} is not a 32-bit whole number");

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a text",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}

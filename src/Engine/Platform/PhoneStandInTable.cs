/*
 * Turns a JSON script into the answers and messages that PhoneStandIn plays back. Load reads the
 * file and passes its text to Parse, which checks the top-level shape and sends each entry through
 * Answer or Message. A missing section keeps its default, while an entry of the wrong shape stops
 * the whole parse through Bad, so a caller gets a complete table or an exception. The table holds
 * no playback position; PhoneStandIn counts the calls itself.
 */
using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// The stand-in activity's script, read from JSON:
/// <code>
/// { "target": "SDKManager",
///   "answers": { "UA_GetDouYinChannel": ["", "", "abc10086x"], "UA_IsPhone": true,
///                "UA_GetDeviceID": { "error": "no device id" }, "UA_GetKuaiShouChannel": null },
///   "messages": [ { "method": "AU_OnWeiXinLogin", "payload": "{}", "delayFrames": 30, "after": "UA_WeChatLogin" } ] }
/// </code>
/// An answer is a text, null (a missing text), a boolean, an object with "error", or an array of those answering
/// repeated calls in turn (the last one repeats).
/// </summary>
public sealed class PhoneStandInTable
{
    /// <summary>Where the activity sends its messages unless the table names another object.</summary>
    public const string DefaultTarget = "SDKManager";

    private static readonly JsonDocumentOptions _options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string Target { get; init; } = DefaultTarget;

    /// <summary>
    /// Keys match by exact case. Parse stores at least one answer per method, which PhoneStandIn
    /// relies on when it indexes with the smaller of the call count and Count - 1.
    /// </summary>
    public Dictionary<string, IReadOnlyList<PhoneStandInAnswer>> Answers { get; } = new(StringComparer.Ordinal);

    public List<PhoneStandInMessage> Messages { get; } = new();

    /// <summary>Reads a table file; a malformed one throws naming the file and the faulty entry.</summary>
    public static PhoneStandInTable Load(string path)
    {
        // Failures to read the file pass through as they are; the path goes along only to name the
        // source in parse errors.
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Parse(File.ReadAllText(path), path);
    }

    public static PhoneStandInTable Parse(string json, string source = "(memory)")
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, _options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Phone stand-in table {source}: not valid JSON ({e.Message}).", e);
        }
        // Elements are views into the document and stop working once it is disposed, so everything
        // kept must be copied out as strings, flags and numbers inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Bad(source, "the top level must be a JSON object");
            }
            var target = DefaultTarget;
            if (root.TryGetProperty("target", out var targetValue))
            {
                target = targetValue.ValueKind == JsonValueKind.String ? targetValue.GetString()! : throw Bad(source, "\"target\" must be a text");
            }
            var table = new PhoneStandInTable { Target = target };
            if (root.TryGetProperty("answers", out var answers))
            {
                if (answers.ValueKind != JsonValueKind.Object)
                {
                    throw Bad(source, "\"answers\" must be an object of method names");
                }
                foreach (var entry in answers.EnumerateObject())
                {
                    // A single value becomes a list of one, so playback has one form to handle.
                    // ToArray runs the checks now, while the document is open. A method name
                    // listed twice keeps its last entry.
                    table.Answers[entry.Name] = entry.Value.ValueKind == JsonValueKind.Array
                        ? entry.Value.EnumerateArray().Select(a => Answer(a, source, entry.Name)).ToArray()
                        : [Answer(entry.Value, source, entry.Name)];
                    // With three answers, the fourth call picks index min(3, 2) = 2; with none,
                    // the index would be -1, so an empty list is refused here.
                    if (table.Answers[entry.Name].Count == 0)
                    {
                        throw Bad(source, $"the answers of \"{entry.Name}\" are an empty list");
                    }
                }
            }
            if (root.TryGetProperty("messages", out var messages))
            {
                if (messages.ValueKind != JsonValueKind.Array)
                {
                    throw Bad(source, "\"messages\" must be a list");
                }
                foreach (var message in messages.EnumerateArray())
                {
                    table.Messages.Add(Message(message, source));
                }
            }
            return table;
        }
    }

    /// <summary>
    /// An array inside an array reaches the last case and is refused, as is an object whose "error"
    /// is not a text.
    /// </summary>
    private static PhoneStandInAnswer Answer(JsonElement value, string source, string method) => value.ValueKind switch
    {
        JsonValueKind.String => PhoneStandInAnswer.OfText(value.GetString()),
        JsonValueKind.Null => PhoneStandInAnswer.OfText(null),
        JsonValueKind.True => PhoneStandInAnswer.OfBool(true),
        JsonValueKind.False => PhoneStandInAnswer.OfBool(false),
        JsonValueKind.Object when value.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.String =>
            PhoneStandInAnswer.OfError(error.GetString()!),
        _ => throw Bad(source, $"an answer of \"{method}\" must be a text, null, a boolean or {{\"error\": text}}"),
    };

    private static PhoneStandInMessage Message(JsonElement value, string source)
    {
        if (value.ValueKind != JsonValueKind.Object
            || !value.TryGetProperty("method", out var method) || method.ValueKind != JsonValueKind.String)
        {
            throw Bad(source, "each message needs a \"method\" text");
        }
        var name = method.GetString()!;
        var payload = string.Empty;
        if (value.TryGetProperty("payload", out var p))
        {
            payload = p.ValueKind == JsonValueKind.String ? p.GetString()! : throw Bad(source, $"the payload of \"{name}\" must be a text");
        }
        var delay = 1;
        // An absent entry skips the check and leaves the delay at 1. 1.5 and -1 are refused; 0 is
        // accepted here, and PhoneStandIn raises it to 1 on delivery.
        if (value.TryGetProperty("delayFrames", out var d) && (!d.TryGetInt32(out delay) || delay < 0))
        {
            throw Bad(source, $"\"delayFrames\" of \"{name}\" must be a whole number of frames, 0 or more");
        }
        string? after = null;
        // Only leaving "after" out gives null, which makes SwitchOn schedule the message; a
        // written null is refused.
        if (value.TryGetProperty("after", out var a))
        {
            after = a.ValueKind == JsonValueKind.String ? a.GetString() : throw Bad(source, $"\"after\" of \"{name}\" must be a method name");
        }
        return new PhoneStandInMessage(name, payload, delay, after);
    }

    private static InvalidDataException Bad(string source, string what) => new($"Phone stand-in table {source}: {what}.");
}

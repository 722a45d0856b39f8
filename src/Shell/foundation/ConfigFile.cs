using System.Text.Json;

/// <summary>
/// The validated reading shared by the build-configuration files: the file's text and its JSON, with errors that name
/// the kind of file and the path, never a value. Any thread.
/// </summary>
internal static class ConfigFile
{
    private static readonly JsonDocumentOptions _options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The text at <paramref name="path"/>; a file that cannot be read is an <see cref="InvalidDataException"/>.</summary>
    public static string ReadText(string path, string kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{kind} {path}: cannot be read ({e.Message}).", e);
        }
    }

    /// <summary>The JSON document of <paramref name="json"/> (comments and trailing commas allowed); the caller disposes it.</summary>
    public static JsonDocument Parse(string json, string kind, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonDocument.Parse(json, _options);
        }
        catch (JsonException e)
        {
            // The parser's message quotes no values, only positions.
            throw new InvalidDataException($"{kind} {source}: not valid JSON ({e.Message}).", e);
        }
    }
}

using System.Globalization;
using System.Text;
using Engine.Core;

/// <summary>
/// The framework's console logger. Every operation writes one entry at the information level, whatever its
/// name; colours are accepted for the callers' sake and never used. Any thread.
/// </summary>
public static class LLog
{
    /// <summary>Failure messages: the values run together (see <see cref="GetStr"/>).</summary>
    public static void LogRed(params object?[]? values) => Write(GetStr(values));

    /// <summary>Progress messages: the values run together.</summary>
    public static void LogGreen(params object?[]? values) => Write(GetStr(values));

    /// <summary>Network messages: the same output as <see cref="LogGreen"/>.</summary>
    public static void LogNet(params object?[]? values) => Write(GetStr(values));

    /// <summary>
    /// The values' texts with no separator, "null" for a missing element; a missing array gives "null"
    /// and an empty one the empty text.
    /// </summary>
    public static string GetStr(object?[]? values)
    {
        if (values is null)
        {
            return "null";
        }
        var text = new StringBuilder();
        foreach (var value in values)
        {
            text.Append(value is null ? "null" : Convert.ToString(value, CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>Writes the message as the console writes a value. The colour may be any value, or none.</summary>
    public static void LogColor(object? message, object? color = null) => EngineConsole.Log(message);

    /// <summary>Writes the text as <see cref="LogColor"/> does.</summary>
    public static void Log(string? text, Color? color = null) => EngineConsole.Log(text);

    /// <summary>Writes the format text filled with the arguments ("{0}", "{1}", ...).</summary>
    public static void Log(Color color, string format, params object?[]? args) =>
        Write(string.Format(CultureInfo.InvariantCulture, format, args ?? []));

    /// <summary>
    /// Writes "【key】 content"; with at least one argument that whole text is the format text. A missing key
    /// writes nothing.
    /// </summary>
    public static void ColorInfo(string? key, string? content, params object?[]? args)
    {
        if (key is null)
        {
            return;
        }
        var text = "【" + key + "】 " + content;
        Write(args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, text, args) : text);
    }

    private static void Write(string text) => EngineConsole.Log(text);
}

namespace Engine.Core;

/// <summary>
/// Writes each entry as one line on standard output: "[I] ", "[W] " or "[E] " and the message. Line breaks inside an
/// entry (a multi-line text, an exception's stack trace) are written as " ⏎ ", so every line starts a new entry and a
/// reader or a grep sees where each one ends.
/// </summary>
public sealed class StdoutConsoleSink : IConsoleSink
{
    /// <summary>What stands for a line break inside an entry.</summary>
    public const string LineBreakMark = " ⏎ ";

    private readonly TextWriter _writer;

    public StdoutConsoleSink(TextWriter? writer = null)
    {
        _writer = writer ?? System.Console.Out;
    }

    /// <summary>Called on the thread that logged; each entry is one WriteLine, so two threads' entries never mix.</summary>
    public void Write(LogType type, string message, string stackTrace)
    {
        var line = Prefix(type) + OneLine(message);
        if (type is LogType.Exception && stackTrace.Length > 0)
        {
            line += LineBreakMark + OneLine(stackTrace.TrimEnd('\r', '\n'));
        }
        _writer.WriteLine(line);
        _writer.Flush();
    }

    /// <summary>The level letter of a kind: errors, assertions and exceptions are "E".</summary>
    public static string Prefix(LogType type) => type switch
    {
        LogType.Log => "[I] ",
        LogType.Warning => "[W] ",
        _ => "[E] ",
    };

    /// <summary>The text with each line break ("\r\n", "\n" or "\r") written as <see cref="LineBreakMark"/>.</summary>
    public static string OneLine(string text) =>
        text.Contains('\n') || text.Contains('\r')
            ? text.Replace("\r\n", "\n").Replace('\r', '\n').Replace("\n", LineBreakMark)
            : text;
}

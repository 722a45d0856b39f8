namespace Engine.Core;

/// <summary>Writes each entry as one line on standard output: "[I] ", "[W] " or "[E] " and the message.</summary>
public sealed class StdoutConsoleSink : IConsoleSink
{
    private readonly TextWriter _writer;

    public StdoutConsoleSink(TextWriter? writer = null)
    {
        _writer = writer ?? System.Console.Out;
    }

    public void Write(LogType type, string message, string stackTrace)
    {
        _writer.WriteLine(Prefix(type) + message);
        if (type is LogType.Exception && stackTrace.Length > 0)
        {
            _writer.WriteLine(stackTrace);
        }
        _writer.Flush();
    }

    /// <summary>The level letter of a kind: errors, assertions and exceptions are "E".</summary>
    public static string Prefix(LogType type) => type switch
    {
        LogType.Log => "[I] ",
        LogType.Warning => "[W] ",
        _ => "[E] ",
    };
}

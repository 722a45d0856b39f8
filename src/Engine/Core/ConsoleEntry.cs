/*
 * Holds an entry written off the main thread until EngineConsole.DispatchPending raises it;
 * warnings do not count as errors.
 */
namespace Engine.Core;

/// <summary>One captured console entry.</summary>
public readonly record struct ConsoleEntry(LogType Type, string Message, string StackTrace)
{
    public bool IsError => Type is LogType.Error or LogType.Assert or LogType.Exception;

    public override string ToString() => StdoutConsoleSink.Prefix(Type) + Message;
}

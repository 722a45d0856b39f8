namespace Engine.Core;

/// <summary>A place console entries are written to. Called on the writing thread, under the console's lock.</summary>
public interface IConsoleSink
{
    void Write(LogType type, string message, string stackTrace);
}

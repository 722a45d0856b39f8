namespace Engine.Lua;

/// <summary>
/// A script error that reached C#: the Lua error message and the Lua stack traceback at the point of the error.
/// <see cref="Exception.Message"/> holds both, so a logged exception shows where the script failed.
/// </summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException()
        : this("script error", string.Empty)
    {
    }

    public LuaScriptException(string message)
        : this(message, string.Empty)
    {
    }

    public LuaScriptException(string message, Exception innerException)
        : base(message, innerException)
    {
        ErrorMessage = message;
        Traceback = string.Empty;
    }

    public LuaScriptException(string errorMessage, string traceback)
        : base(traceback.Length == 0 ? errorMessage : errorMessage + "\n" + traceback)
    {
        ErrorMessage = errorMessage;
        Traceback = traceback;
    }

    /// <summary>The error value as text, without the traceback.</summary>
    public string ErrorMessage { get; }

    /// <summary>The Lua traceback ("stack traceback:" and one line per frame), or empty when none was taken.</summary>
    public string Traceback { get; }
}

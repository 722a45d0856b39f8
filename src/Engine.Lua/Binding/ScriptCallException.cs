namespace Engine.Lua.Binding;

/// <summary>A call from Lua that could not be made as written; its message becomes the Lua error.</summary>
internal sealed class ScriptCallException : Exception
{
    public ScriptCallException(string message)
        : base(message)
    {
    }
}

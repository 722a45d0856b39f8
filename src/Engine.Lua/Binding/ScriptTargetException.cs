namespace Engine.Lua.Binding;

/// <summary>A member was used on something that is not a live object of its type.</summary>
internal sealed class ScriptTargetException : Exception
{
    public ScriptTargetException(string message)
        : base(message)
    {
    }
}

namespace Engine.Lua.Binding;

/// <summary>A Lua value that does not fit the C# parameter at a stack index; the caller turns it into "bad argument #n".</summary>
internal sealed class ScriptArgumentException : Exception
{
    public ScriptArgumentException(int stackIndex, string message)
        : base(message)
    {
        StackIndex = stackIndex;
    }

    public int StackIndex { get; }
}

namespace Engine.Lua.Modules;

/// <summary>A script hook failed in the middle of an encode or decode.</summary>
internal sealed class PbHookException : Exception
{
    public PbHookException(string message)
        : base(message)
    {
    }
}

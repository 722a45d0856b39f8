namespace Engine.Lua.Modules;

/// <summary>Bytes that are not a valid message of the requested type.</summary>
internal sealed class PbFormatException : Exception
{
    public PbFormatException(string message)
        : base(message)
    {
    }
}

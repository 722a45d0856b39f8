namespace Engine.Chromium;

/// <summary>The browser refused a DevTools command; the message is the browser's.</summary>
public sealed class DevToolsException : Exception
{
    public DevToolsException()
    {
    }

    public DevToolsException(string message)
        : base(message)
    {
    }

    public DevToolsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

namespace Engine.Platform;

/// <summary>An exception raised on the activity's side of a call (or by the bridge itself).</summary>
public sealed class ActivityBridgeException : Exception
{
    public ActivityBridgeException(string message)
        : base(message)
    {
    }

    public ActivityBridgeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

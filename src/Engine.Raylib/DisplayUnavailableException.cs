namespace Engine.Raylib;

/// <summary>
/// No X display answers, so no window can open. Raised before raylib is touched: raylib's window start-up crashes the
/// process without a display instead of failing.
/// </summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message)
        : base(message)
    {
    }

    public DisplayUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public DisplayUnavailableException()
        : base("no X display")
    {
    }
}

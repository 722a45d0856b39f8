namespace Engine.Tasks;

/// <summary>Runs the continuations and waits that resume in the per-frame update timing.</summary>
public static class FrameScheduler
{
    /// <summary>Called by the host once on the main thread when it starts.</summary>
    internal static void Install()
    {
    }

    /// <summary>Called by the frame loop after Update, on the main thread.</summary>
    internal static void RunUpdateTiming()
    {
    }

    /// <summary>Test hook.</summary>
    public static void Reset()
    {
    }
}

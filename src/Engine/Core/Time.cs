namespace Engine.Core;

/// <summary>
/// Time as the current frame sees it (read from the running host). Values change only when a frame begins,
/// except <see cref="RealtimeSinceStartup"/>.
/// </summary>
public static class Time
{
    private static FrameTime _frame = new(new ManualClock());

    /// <summary>Scaled seconds the current frame accounts for.</summary>
    public static float DeltaTime => _frame.DeltaTime;

    public static float UnscaledDeltaTime => _frame.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the first frame.</summary>
    public static float ScaledTime => (float)_frame.ScaledTime;

    public static double ScaledTimeAsDouble => _frame.ScaledTime;

    public static float UnscaledTime => (float)_frame.UnscaledTime;

    public static double UnscaledTimeAsDouble => _frame.UnscaledTime;

    public static float RealtimeSinceStartup => (float)_frame.RealtimeSinceStartup;

    public static int FrameCount => _frame.FrameCount;

    public static float TimeScale
    {
        get => _frame.TimeScale;
        set => _frame.TimeScale = value;
    }

    public static float MaximumDeltaTime
    {
        get => _frame.MaximumDeltaTime;
        set => _frame.MaximumDeltaTime = value;
    }

    internal static FrameTime Frame => _frame;

    internal static void Use(FrameTime frame) => _frame = frame;

    /// <summary>Test hook: a fresh, unstarted clock.</summary>
    public static void Reset() => _frame = new FrameTime(new ManualClock());
}

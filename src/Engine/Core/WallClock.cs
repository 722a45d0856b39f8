namespace Engine.Core;

/// <summary>
/// Calendar time for the engine and the shell. Reads the system clock unless a test sets another source.
/// </summary>
public static class WallClock
{
    private static IWallClock _source = new SystemWallClock();

    public static IWallClock Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static DateTimeOffset UtcNow => _source.UtcNow;

    /// <summary>The current local time, in the source's time zone.</summary>
    public static DateTime LocalNow => TimeZoneInfo.ConvertTime(_source.UtcNow, _source.LocalZone).DateTime;

    public static TimeZoneInfo LocalZone => _source.LocalZone;

    /// <summary>Test hook: back to the system clock.</summary>
    public static void Reset() => _source = new SystemWallClock();

    private sealed class SystemWallClock : IWallClock
    {
#pragma warning disable RS0030 // the engine's only wall-clock read
        public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
#pragma warning restore RS0030

        public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
    }
}

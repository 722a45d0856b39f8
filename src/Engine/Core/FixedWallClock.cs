namespace Engine.Core;

/// <summary>A wall clock that stands still until moved; for tests.</summary>
public sealed class FixedWallClock : IWallClock
{
    public FixedWallClock(DateTimeOffset utcNow, TimeZoneInfo? zone = null)
    {
        UtcNow = utcNow;
        LocalZone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTimeOffset UtcNow { get; set; }

    public TimeZoneInfo LocalZone { get; set; }
}

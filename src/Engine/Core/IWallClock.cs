namespace Engine.Core;

/// <summary>Calendar time: the current instant in UTC and the local time zone that turns it into local time.</summary>
public interface IWallClock
{
    DateTimeOffset UtcNow { get; }

    TimeZoneInfo LocalZone { get; }
}

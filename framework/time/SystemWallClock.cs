namespace ostrum;

/// <summary>The machine's clock and time zone.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime utcNow => DateTime.UtcNow;

    public TimeZoneInfo localZone => TimeZoneInfo.Local;
}

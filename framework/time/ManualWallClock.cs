namespace ostrum;

/// <summary>A wall clock that shows what it is told: tests and tools set the instant and the zone.</summary>
public sealed class ManualWallClock : IWallClock
{
    private DateTime utc_now_;

    public ManualWallClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        this.utcNow = utcNow;
        localZone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime utcNow
    {
        get => utc_now_;
        set => utc_now_ = DateTime.SpecifyKind(value, DateTimeKind.Utc);
    }

    public TimeZoneInfo localZone { get; set; }

    /// <summary>Sets now from a local date-time of <see cref="localZone"/>.</summary>
    public void SetLocal(DateTime local) =>
        utcNow = DateTime.SpecifyKind(local, DateTimeKind.Unspecified) - localZone.GetUtcOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified));

    public void Advance(TimeSpan by) => utcNow = utc_now_ + by;
}

namespace ostrum;

/// <summary>
/// The wall clock and time zone behind <see cref="TimeUtil"/>. Replaceable so daily resets and
/// countdowns can be checked at any date and in any zone.
/// </summary>
public interface IWallClock
{
    DateTime utcNow { get; }

    TimeZoneInfo localZone { get; }
}

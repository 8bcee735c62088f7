/*
 * Checks how TimeUtil formats times, converts between local time and Unix seconds, and works out
 * reset times and remaining days. TimeUtil takes both now and the time zone from its static clock,
 * so At installs a clock set to a chosen local time and Dispose restores the saved one. Calling At
 * again inside a test moves now. Utc derives expected seconds from the .NET zone data without
 * using TimeUtil, which keeps the two sides of a comparison independent.
 */
using System.Globalization;
using ostrum;
using Xunit;

namespace tests;

public sealed class TimeUtilTests : IDisposable
{
    private readonly IWallClock saved_ = TimeUtil.clock;

    public void Dispose() => TimeUtil.clock = saved_;

    private static TimeZoneInfo Zone(string id) => TimeZoneInfo.FindSystemTimeZoneById(id);

    /// <summary>Sets now to a local date-time of a zone.</summary>
    private static ManualWallClock At(string zone, int y, int mo, int d, int h, int mi, int s, int ms = 0)
    {
        // The zone has to be given first, because SetLocal reads the date-time as local to it. The
        // arguments are wall time in that zone, not UTC.
        var clock = new ManualWallClock(default, Zone(zone));
        clock.SetLocal(new DateTime(y, mo, d, h, mi, s, ms));
        TimeUtil.clock = clock;
        return clock;
    }

    /// <summary>
    /// The date-time has no kind, so it is taken as local to the given zone. ConvertTimeToUtc
    /// throws for a time that a spring change skips, so pass only times that exist there.
    /// </summary>
    private static long Utc(string zone, int y, int mo, int d, int h, int mi, int s) =>
        new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(new DateTime(y, mo, d, h, mi, s), Zone(zone))).ToUnixTimeSeconds();

    /// <summary>
    /// Minutes do not roll over into hours: 3600 seconds give 60:00, and 6000 give a third digit.
    /// </summary>
    [Theory]
    [InlineData(5, "00:05")]
    [InlineData(65, "01:05")]
    [InlineData(599, "09:59")]
    [InlineData(600, "10:00")]
    [InlineData(3600, "60:00")]
    [InlineData(6000, "100:00")]
    [InlineData(0, "00:00")]
    public void TimeStringIsMinutesAndSeconds(int seconds, string text) => Assert.Equal(text, TimeUtil.GetTimeString(seconds));

    /// <summary>
    /// Hours do not roll over into days: 360000 / 3600 = 100. Shorter times are padded to two
    /// digits per part.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(36000, "10:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(360000, "100:00:00")]
    public void TimeHourStringIsHoursMinutesSeconds(int seconds, string text) => Assert.Equal(text, TimeUtil.GetTimeHourString(seconds));

    /// <summary>
    /// The fraction is cut, not rounded, so 7.9 gives 07. The sign is tested before the cut: -0.5
    /// gives an empty text and not 00.
    /// </summary>
    [Theory]
    [InlineData(7.9f, "07")]
    [InlineData(12f, "12")]
    [InlineData(0f, "00")]
    [InlineData(-1f, "")]
    [InlineData(-0.5f, "")]
    public void StandardTimeStringHasTwoDigitsAtLeast(float time, string text) => Assert.Equal(text, TimeUtil.GetStandardTimeString(time));

    [Fact]
    public void DateFormatsAreFixedAndIgnoreTheCurrentCulture()
    {
        var dt = new DateTime(2026, 3, 5, 7, 8, 9);
        // The current culture outlives the test body, so it is put back in a finally block even
        // when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A culture with its own calendar and separators must not leak into saved or shown dates.
            CultureInfo.CurrentCulture = new CultureInfo("fa-IR");
            Assert.Equal("2026-03-05", TimeUtil.StandardDateString(dt));
            Assert.Equal("2026-03-05(07:08)", TimeUtil.StandardHourString(dt));
            Assert.Equal("2026-03-05 07:08:09", TimeUtil.StandardFullString(dt));
            Assert.Equal("3月5日07点08分", TimeUtil.StandardMonthString(dt));
            // In a custom format a slash stands for the culture's date separator, so getting
            // slashes back depends on a fixed culture.
            Assert.Equal("05/03/26 07", TimeUtil.StandardTimeString(dt, "dd/MM/yy HH"));
            Assert.Equal("1234", TimeUtil.GetTimeSecString(1234));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Second 0 is midnight UTC on 1 January 1970. Eight hours ahead that is 08:00 on the same day;
    /// five hours behind it is 19:00 on the last day of 1969.
    /// </summary>
    [Theory]
    [InlineData("Asia/Shanghai", "1970-01-01 08:00:00", "1970-01-01", "1月1日08点00分")]
    [InlineData("America/New_York", "1969-12-31 19:00:00", "1969-12-31", "12月31日19点00分")]
    public void UtcSecondsShowAsLocalDates(string zone, string full, string date, string month)
    {
        TimeUtil.clock = new ManualWallClock(DateTime.UtcNow, Zone(zone));
        Assert.Equal(full, TimeUtil.UTCToFullString(0));
        Assert.Equal(date, TimeUtil.UTCToDateString(0));
        Assert.Equal(month, TimeUtil.UTCToMonthString(0));
        // The expected text is cut from the full one: ten characters of date, then hours and
        // minutes from positions 11 to 15, as in 1970-01-01(08:00).
        Assert.Equal(full[..10] + "(" + full[11..16] + ")", TimeUtil.UTCToHourString(0));
        Assert.Equal(full[..4], TimeUtil.UTCToTimeString(0, "yyyy"));
    }

    [Theory]
    [InlineData("Asia/Shanghai")]
    [InlineData("America/New_York")]
    public void LocalDateTimesAndUtcSecondsRoundTrip(string zone)
    {
        At(zone, 2026, 7, 14, 21, 30, 15, 750);
        var now = TimeUtil.UTCNow();
        Assert.Equal(Utc(zone, 2026, 7, 14, 21, 30, 15), now);   // fraction dropped
        var local = TimeUtil.UTCToDateTime((uint)now);
        Assert.Equal(new DateTime(2026, 7, 14, 21, 30, 15), local);
        Assert.Equal((uint)now, TimeUtil.DateTimeToUTC(local));
        // A value marked Local is read in the zone of the clock, not of the machine running the
        // test, while the Utc value on the next line is taken as it is. All three forms must give
        // the same second.
        Assert.Equal((uint)now, TimeUtil.DateTimeToUTC(DateTime.SpecifyKind(local, DateTimeKind.Local)));
        Assert.Equal((uint)now, TimeUtil.DateTimeToUTC(DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime));
        Assert.Equal(21, TimeUtil.NowHour());
    }

    [Theory]
    [InlineData("Asia/Shanghai", 2026, 3, 5, 4, 0, 20260305)]      // UTC still on the 4th
    [InlineData("America/New_York", 2026, 3, 5, 23, 30, 20260305)] // UTC already on the 6th
    [InlineData("Asia/Kolkata", 2026, 12, 31, 23, 59, 20261231)]
    public void NowTimeToIntUsesTheLocalDate(string zone, int y, int mo, int d, int h, int mi, int expected)
    {
        // The digits are year, month and day, 2026 * 10000 + 3 * 100 + 5 = 20260305, so a date
        // taken from UTC would be off by one in the first two rows.
        At(zone, y, mo, d, h, mi, 0);
        Assert.Equal(expected, TimeUtil.NowTimeToInt());
    }

    /// <summary>
    /// dayShift is the day of the expected reset counted from 1 January. At 05:00:00 sharp the
    /// reset does not count as past yet, so the day before is expected, which here also crosses
    /// into 2025.
    /// </summary>
    [Theory]
    [InlineData("Asia/Shanghai", 4, 59, 59, -1)]
    [InlineData("Asia/Shanghai", 5, 0, 0, -1)]
    [InlineData("Asia/Shanghai", 5, 0, 1, 0)]
    [InlineData("Asia/Shanghai", 23, 59, 59, 0)]
    [InlineData("America/New_York", 4, 59, 59, -1)]
    [InlineData("America/New_York", 5, 0, 0, -1)]
    [InlineData("America/New_York", 5, 0, 1, 0)]
    [InlineData("America/New_York", 0, 0, 30, -1)]
    public void LastResetIsTheLatestLocalFiveOClockStrictlyBeforeNow(string zone, int h, int m, int s, int dayShift)
    {
        At(zone, 2026, 1, 1, h, m, s);
        var day = new DateTime(2026, 1, 1).AddDays(dayShift);

        var last = TimeUtil.GetLastTime(5, 0, 0);

        Assert.Equal(Utc(zone, day.Year, day.Month, day.Day, 5, 0, 0), last);
        Assert.True(last < TimeUtil.UTCNow());
    }

    [Fact]
    public void LastResetAcrossADaylightSavingChangeUsesEachDaysOffset()
    {
        // New York springs forward on 2026-03-08 at 02:00: yesterday's 05:00 was EST, today's is EDT.
        At("America/New_York", 2026, 3, 8, 4, 59, 59);
        Assert.Equal(Utc("America/New_York", 2026, 3, 7, 5, 0, 0), TimeUtil.GetLastTime(5, 0, 0));
        At("America/New_York", 2026, 3, 8, 5, 0, 1);
        Assert.Equal(Utc("America/New_York", 2026, 3, 8, 5, 0, 0), TimeUtil.GetLastTime(5, 0, 0));
        Assert.Equal(1, TimeUtil.UTCNow() - TimeUtil.GetLastTime(5, 0, 0));
    }

    [Theory]
    [InlineData("Asia/Shanghai")]
    [InlineData("America/New_York")]
    public void LeftDaysCountsPartialDaysUntilThePeriodsLastMidnight(string zone)
    {
        // The start time of 15:20 does not matter, only its date: seven days cover 28 October to 3
        // November. So 00:00 on the first day, before the start itself, already gives 7.
        var clock = At(zone, 2026, 10, 28, 15, 20, 0);
        var begin = (uint)TimeUtil.UTCNow();

        At(zone, 2026, 10, 28, 0, 0, 0);
        Assert.Equal(7, TimeUtil.GetLeftDays(begin, 7));
        At(zone, 2026, 10, 28, 23, 59, 59);
        Assert.Equal(7, TimeUtil.GetLeftDays(begin, 7));
        At(zone, 2026, 10, 29, 0, 0, 1);
        Assert.Equal(6, TimeUtil.GetLeftDays(begin, 7));
        At(zone, 2026, 11, 3, 23, 59, 59);   // New York falls back on 11-01 inside the period
        Assert.Equal(1, TimeUtil.GetLeftDays(begin, 7));
        // The period ends at this midnight, and later times stay at 0 and do not go negative.
        At(zone, 2026, 11, 4, 0, 0, 0);
        Assert.Equal(0, TimeUtil.GetLeftDays(begin, 7));
        At(zone, 2027, 1, 1, 12, 0, 0);
        Assert.Equal(0, TimeUtil.GetLeftDays(begin, 7));
        Assert.NotNull(clock);
    }

    /// <summary>
    /// At 05:00:00 sharp the next reset is tomorrow's, so a full 24 hours are shown. From 06:30:15
    /// to 05:00 the next day it is 22 h 29 min 45 s.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, "02 : 00 : 00")]
    [InlineData(6, 30, 15, "22 : 29 : 45")]
    [InlineData(5, 0, 0, "24 : 00 : 00")]
    [InlineData(4, 59, 59, "00 : 00 : 01")]
    public void LeftTimesCountsToTheNextResetHour(int h, int m, int s, string text)
    {
        At("Asia/Shanghai", 2026, 5, 20, h, m, s);
        Assert.Equal(text, TimeUtil.GetLeftTimes(5, 0, 0));
    }

    /// <summary>
    /// The offset is shown in decimal hours, so five and a half hours read 5.50. New York appears
    /// twice because its offset depends on the date.
    /// </summary>
    [Theory]
    [InlineData("Asia/Shanghai", 1, "(UTC+8.00)")]
    [InlineData("America/New_York", 1, "(UTC-5.00)")]
    [InlineData("America/New_York", 7, "(UTC-4.00)")]
    [InlineData("Asia/Kolkata", 1, "(UTC+5.50)")]
    [InlineData("UTC", 1, "(UTC+0.00)")]
    public void TimeDifferenceIsTheCurrentOffset(string zone, int month, string text)
    {
        At(zone, 2026, month, 15, 12, 0, 0);
        Assert.Equal(text, TimeUtil.GetTimeDifference());
    }

    [Fact]
    public void LocalFromOriginDiffersFromUtcByTheOffsetChange()
    {
        // New York: -5 h in January 1970, -4 h in summer 2026; the local count runs an hour ahead.
        At("America/New_York", 2026, 7, 1, 12, 0, 0);
        Assert.Equal(TimeUtil.UTCNow() + 3600, TimeUtil.DateLocalTimeToLong());
        Assert.Equal((TimeUtil.UTCNow() + 3600).ToString(CultureInfo.InvariantCulture), TimeUtil.NowDateToString());
        // Shanghai has the same offset now as at the 1970 origin, so here the local count equals
        // the UTC one.
        At("Asia/Shanghai", 2026, 7, 1, 12, 0, 0);
        Assert.Equal(TimeUtil.UTCNow(), TimeUtil.DateLocalTimeToLong());
    }

    [Fact]
    public void ZoneNameAndDurations()
    {
        // A custom zone has a fixed name, while the names of system zones can vary with the
        // machine. The standard name is returned, not the display name, and an empty one falls
        // back to "NotFind".
        TimeUtil.clock = new ManualWallClock(DateTime.UtcNow, TimeZoneInfo.CreateCustomTimeZone("Test/Zone", TimeSpan.FromHours(3), "Test Zone", "Test Standard"));
        Assert.Equal("Test Standard", TimeUtil.GetLocalTimeZoneDisplayName());
        TimeUtil.clock = new ManualWallClock(DateTime.UtcNow, TimeZoneInfo.CreateCustomTimeZone("Test/Blank", TimeSpan.Zero, "", ""));
        Assert.Equal("NotFind", TimeUtil.GetLocalTimeZoneDisplayName());
        // 90061 = 86400 + 3600 + 60 + 1, so each part of the span is 1.
        Assert.Equal(new TimeSpan(1, 1, 1, 1), TimeUtil.TimeSpanFromSeconds(90061));
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeUtil.DATETIME_1970);
    }
}

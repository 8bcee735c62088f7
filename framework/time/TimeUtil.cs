using System.Globalization;

namespace ostrum;

/// <summary>
/// Wall-clock time for countdowns and daily resets: UTC seconds since 1970, local date-times in the
/// clock's zone, and the fixed text formats the scripts show. Texts use the invariant culture so a
/// player's locale never changes a saved or compared value.
/// </summary>
public static class TimeUtil
{
    public static readonly DateTime DATETIME_1970 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Where "now" and the local zone come from; the machine's clock unless replaced.</summary>
    public static IWallClock clock = new SystemWallClock();

    private static CultureInfo Inv => CultureInfo.InvariantCulture;

    private static TimeZoneInfo Zone => clock.localZone;

    /// <summary>Now as UTC seconds since 1970, fraction dropped.</summary>
    public static long UTCNow() => (clock.utcNow.Ticks - DATETIME_1970.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>Now as a local date-time of the clock's zone.</summary>
    public static DateTime LocalNow() => ToLocal(clock.utcNow);

    /// <summary>A local date-time (or a UTC one) as UTC seconds since 1970.</summary>
    public static uint DateTimeToUTC(DateTime dt) => (uint)ToUtcSeconds(dt);

    /// <summary>The local date-time of a UTC second.</summary>
    public static DateTime UTCToDateTime(uint seconds) => ToLocal(DATETIME_1970.AddSeconds(seconds));

    /// <summary>Whole seconds from the local date-time of the 1970 origin to the local now.</summary>
    public static long DateLocalTimeToLong() =>
        (LocalNow().Ticks - ToLocal(DATETIME_1970).Ticks) / TimeSpan.TicksPerSecond;

    public static string NowDateToString() => DateLocalTimeToLong().ToString(Inv);

    public static int NowHour() => LocalNow().Hour;

    public static int NowTimeToInt()
    {
        var now = LocalNow();
        return now.Year * 10000 + now.Month * 100 + now.Day;
    }

    public static string StandardDateString(DateTime dt) => dt.ToString("yyyy-MM-dd", Inv);

    public static string StandardHourString(DateTime dt) => dt.ToString("yyyy-MM-dd(HH:mm)", Inv);

    public static string StandardFullString(DateTime dt) => dt.ToString("yyyy-MM-dd HH:mm:ss", Inv);

    public static string StandardMonthString(DateTime dt) => dt.ToString("M月d日HH点mm分", Inv);

    public static string StandardTimeString(DateTime dt, string typestr) => dt.ToString(typestr, Inv);

    public static string UTCToDateString(uint seconds) => StandardDateString(UTCToDateTime(seconds));

    public static string UTCToHourString(uint seconds) => StandardHourString(UTCToDateTime(seconds));

    public static string UTCToFullString(uint seconds) => StandardFullString(UTCToDateTime(seconds));

    public static string UTCToMonthString(uint seconds) => StandardMonthString(UTCToDateTime(seconds));

    public static string UTCToTimeString(uint seconds, string typestr) => StandardTimeString(UTCToDateTime(seconds), typestr);

    /// <summary>
    /// Days left of a period of <paramref name="lifedays"/> days that began on the local day of
    /// <paramref name="begin_time_sc"/>; any part of a day counts as a day, an ended period gives 0.
    /// </summary>
    public static int GetLeftDays(uint begin_time_sc, int lifedays)
    {
        // Local calendar arithmetic, so a daylight-saving change inside the period does not add a day.
        var end = UTCToDateTime(begin_time_sc).Date.AddDays(lifedays);
        var left = end - LocalNow();
        if (left < TimeSpan.Zero) return 0;
        return (int)Math.Ceiling(left.TotalDays);
    }

    /// <summary>
    /// UTC seconds of the latest local moment at that time of day strictly before now (in whole
    /// seconds): today's if it has passed, else yesterday's. Daily resets compare saved times with it.
    /// </summary>
    public static long GetLastTime(int hours, int minutes, int seconds)
    {
        var today = AtTimeOfDay(LocalNow().Date, hours, minutes, seconds);
        var at = ToUtcSeconds(today);
        if (at >= UTCNow()) at = ToUtcSeconds(today.AddDays(-1));
        return at;
    }

    /// <summary>Time until the next such moment, "hh : mm : ss"; only the hour of now is compared.</summary>
    public static string GetLeftTimes(int hours, int minutes, int seconds)
    {
        var now = LocalNow();
        var target = AtTimeOfDay(now.Date, hours, minutes, seconds);
        if (now.Hour >= hours) target = target.AddDays(1);
        var diff = target - now;
        // Whole hours rather than the hour component, so a full day reads 24 and not 00.
        var h = Math.Abs((long)diff.TotalHours);
        return string.Format(Inv, "{0:d2} : {1:d2} : {2:d2}", h, Math.Abs(diff.Minutes), Math.Abs(diff.Seconds));
    }

    public static string GetTimeSecString(int seconds) => seconds.ToString(Inv);

    /// <summary>"mm:ss"; minutes grow past two digits rather than rolling into hours.</summary>
    public static string GetTimeString(int seconds)
    {
        var m = seconds / 60;
        var s = seconds % 60;
        var mm = seconds < 600 ? "0" + m.ToString(Inv) : m.ToString(Inv);
        return mm + ":" + Pad(s);
    }

    /// <summary>"hh:mm:ss"; hours grow past two digits.</summary>
    public static string GetTimeHourString(int seconds)
    {
        var h = seconds / 3600;
        var hh = seconds < 36000 ? "0" + h.ToString(Inv) : h.ToString(Inv);
        return hh + ":" + Pad(seconds / 60 - h * 60) + ":" + Pad(seconds % 60);
    }

    /// <summary>The whole part with at least two digits; a negative number gives the empty text.</summary>
    public static string GetStandardTimeString(float time)
    {
        var n = (long)Math.Floor(time);
        if (n < 0) return "";
        return n < 10 ? "0" + n.ToString(Inv) : n.ToString(Inv);
    }

    /// <summary>The local offset from UTC now, such as "(UTC+8.00)".</summary>
    public static string GetTimeDifference()
    {
        var hours = Zone.GetUtcOffset(clock.utcNow).TotalHours;
        return string.Format(Inv, "(UTC{0}{1})", hours >= 0 ? "+" : "", hours.ToString("F2", Inv));
    }

    public static string GetLocalTimeZoneDisplayName()
    {
        try
        {
            var name = Zone.StandardName;
            return string.IsNullOrEmpty(name) ? "NotFind" : name;
        }
        catch (Exception)
        {
            return "NotFind";
        }
    }

    public static TimeSpan TimeSpanFromSeconds(long totalSecs) => TimeSpan.FromSeconds(totalSecs);

    private static string Pad(int v) => v < 10 ? "0" + v.ToString(Inv) : v.ToString(Inv);

    private static DateTime AtTimeOfDay(DateTime date, int hours, int minutes, int seconds) =>
        date.AddHours(hours).AddMinutes(minutes).AddSeconds(seconds);

    private static DateTime ToLocal(DateTime utc)
    {
        var zone = Zone;
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone);
        // Kind stays unspecified even for the machine's zone, so the value means "local to the clock's zone".
        return DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
    }

    private static long ToUtcSeconds(DateTime dt)
    {
        DateTime utc;
        if (dt.Kind == DateTimeKind.Utc)
        {
            utc = dt;
        }
        else
        {
            // The offset lookup never throws: a time in a daylight-saving gap or overlap takes the standard offset.
            var local = DateTime.SpecifyKind(dt, DateTimeKind.Unspecified);
            utc = local - Zone.GetUtcOffset(local);
        }
        return (utc.Ticks - DATETIME_1970.Ticks) / TimeSpan.TicksPerSecond;
    }
}

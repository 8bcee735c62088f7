using System.Globalization;

namespace ostrum;

/// <summary>Size and number texts for display; invariant culture, so "1.5K" reads the same everywhere.</summary>
public static class FormatUtil
{
    private const long size_k_ = 1024;
    private const long size_m_ = 1048576;
    private const long size_g_ = 1073741824;

    /// <summary>Bytes in the largest unit below the value: "1023B", "1.5K", "1M", "2.3G".</summary>
    public static string FormatSize(long s)
    {
        if (s < size_k_) return s.ToString(CultureInfo.InvariantCulture) + "B";
        if (s < size_m_) return Unit(s, size_k_, "K");
        if (s < size_g_) return Unit(s, size_m_, "M");
        return Unit(s, size_g_, "G");
    }

    /// <summary>Bytes in a forced unit "B", "K", "M" or "G"; any other suffix chooses the unit itself.</summary>
    public static string FormatSize(long s, string suffix) => suffix switch
    {
        "B" => s.ToString(CultureInfo.InvariantCulture) + "B",
        "K" => Unit(s, size_k_, "K"),
        "M" => Unit(s, size_m_, "M"),
        "G" => Unit(s, size_g_, "G"),
        _ => FormatSize(s),
    };

    /// <summary>Leading zeros up to <paramref name="fix_len"/> digits; longer numbers are written in full.</summary>
    public static string FixLenNum(int num, int fix_len) =>
        num.ToString("D" + Math.Max(0, fix_len).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>Lower-case hexadecimal, two digits per byte.</summary>
    public static string BytesToString(byte[] val) => Convert.ToHexStringLower(val);

    private static string Unit(long s, long unit, string suffix) =>
        Math.Round((double)s / unit, 1, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + suffix;
}

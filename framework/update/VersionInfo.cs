using System.Globalization;

namespace ostrum;

/// <summary>
/// The version record of a content set: its content number, the lowest application version that
/// can use it, and the application version it was built for. Its text form is a list's first line.
/// </summary>
public class VersionInfo
{
    public int ab_version = 1;
    public string require_client_version = "1.0.0";
    public string client_version = "1.0.0";

    /// <summary>Reads a version line; a line with fewer than four fields, or a bad number, leaves the record as it was.</summary>
    public void ParseFrom(string? line)
    {
        if (line is null) return;
        var fields = line.Split(' ');
        if (fields.Length < 4) return;
        int version;
        try
        {
            version = int.Parse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            LogSystem.Error(e.Message);
            return;
        }
        ab_version = version;
        require_client_version = fields[2];
        client_version = fields[3];
    }

    public override string ToString() =>
        "ab_version,ab_req_version,client_version " + ab_version.ToString(CultureInfo.InvariantCulture) + " " + require_client_version + " " + client_version;

    public void CopyFrom(VersionInfo other)
    {
        ab_version = other.ab_version;
        require_client_version = other.require_client_version;
        client_version = other.client_version;
    }

    public bool IsSameWith(VersionInfo other) =>
        ab_version == other.ab_version
        && string.Equals(require_client_version, other.require_client_version, StringComparison.Ordinal)
        && string.Equals(client_version, other.client_version, StringComparison.Ordinal);

    public bool IsClientVersionGreaterThan(VersionInfo other) =>
        !string.Equals(client_version, other.client_version, StringComparison.Ordinal)
        && IsVersionGreaterThan(client_version, other.client_version);

    /// <summary>
    /// True when dotted version <paramref name="v1"/> is newer than <paramref name="v2"/>. Parts are read
    /// in pairs, v1's first: when v1's part is not a number neither value changes, when only v2's part
    /// is not a number v1's has already been read; so "1.x" is not newer than "1.0".
    /// </summary>
    public static bool IsVersionGreaterThan(string v1, string v2)
    {
        var a = v1.Split('.');
        var b = v2.Split('.');
        var x1 = 0;
        var x2 = 0;
        var n = Math.Min(a.Length, b.Length);
        for (var i = 0; i < n; i++)
        {
            if (ReadPart(a[i], ref x1)) ReadPart(b[i], ref x2);
            if (x1 > x2) return true;
            if (x1 < x2) return false;
        }
        return a.Length > b.Length;
    }

    private static bool ReadPart(string part, ref int value)
    {
        if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
        {
            value = parsed;
            return true;
        }
        LogSystem.Error("version part '{0}' is not a number", part);
        return false;
    }
}

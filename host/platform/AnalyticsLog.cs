using System.Text;
using System.Text.Json;
using engine;
using ostrum;

namespace gameplay;

/// <summary>
/// Where the game's analytics reports land on a desktop: one JSON object a line in
/// logs/analytics.jsonl of the user folder ({"utc": seconds, "event": name, ...fields}), so a
/// developer can read what the game reports. A file that cannot be written is said once, and the
/// game goes on.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private static readonly object lock_ = new();
    // One JSON object a line from the first byte: no byte-order mark in front of the first.
    private static readonly Encoding Utf8NoMark = new UTF8Encoding(false);
    private static bool reported_failure_;

    public static string path => Path.Combine(AppPaths.logFolder, FileName);

    /// <summary>Appends one report: its name and its fields (strings, numbers, booleans or a map of strings).</summary>
    public static void Write(string name, params (string key, object? value)[] fields)
    {
        var line = Line(name, fields);
        lock (lock_)
        {
            try
            {
                Directory.CreateDirectory(AppPaths.logFolder);
                File.AppendAllText(path, line, Utf8NoMark);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (reported_failure_) return;
                reported_failure_ = true;
                EngineLog.Warning("analytics reports cannot be written to " + path + ": " + e.Message);
            }
        }
    }

    private static string Line(string name, (string key, object? value)[] fields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("utc", TimeUtil.UTCNow());
            w.WriteString("event", name);
            foreach (var (key, value) in fields)
            {
                switch (value)
                {
                    case null: w.WriteNull(key); break;
                    case int i: w.WriteNumber(key, i); break;
                    case double d: w.WriteNumber(key, d); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case IReadOnlyDictionary<string, string> map:
                        w.WriteStartObject(key);
                        foreach (var (k, v) in map) w.WriteString(k, v);
                        w.WriteEndObject();
                        break;
                    default: w.WriteString(key, value.ToString()); break;
                }
            }
            w.WriteEndObject();
        }
        return Utf8NoMark.GetString(buffer.ToArray()) + "\n";
    }
}

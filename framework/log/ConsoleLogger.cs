using System.Globalization;

namespace ostrum;

/// <summary>
/// Writes to the process console: one line per message, stamped with the local date and time,
/// red for errors and asserts, yellow for warnings. A line and its colour are written under one
/// lock so lines from worker threads never interleave or take each other's colour.
/// </summary>
public class ConsoleLogger : ILogger
{
    private static readonly object lock_ = new();

    public void Log(object? message)
    {
        lock (lock_) Out.WriteLine(message?.ToString() ?? "null");
    }

    public void Log(LogLvl lv, string message)
    {
        var stamp = TimeUtil.LocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var color = lv switch
        {
            LogLvl.Error or LogLvl.Assert => ConsoleColor.Red,
            LogLvl.Warn => ConsoleColor.Yellow,
            _ => (ConsoleColor?)null,
        };
        lock (lock_)
        {
            if (color is { } c) SetColor(c);
            Out.WriteLine("{0} {1}", stamp, message);
            ResetColor();
        }
    }

    public void LogFormat(LogLvl lvl, string msg, params object?[] args) { }

    public void LogException() { }

    public void LogError() { }

    public void LogWarning() { }

    /// <summary>Where lines go; standard output unless a subclass redirects it.</summary>
    protected virtual TextWriter Out => Console.Out;

    protected virtual void SetColor(ConsoleColor color) => Console.ForegroundColor = color;

    protected virtual void ResetColor() => Console.ResetColor();
}

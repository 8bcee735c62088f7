using System.Globalization;

namespace engine;

public enum EnumLogLevel
{
    LOG,
    WARNING,
    ERROR,
}

/// <summary>
/// The engine's log: console and an optional file (rotated by size), one switch to turn output
/// off, and a capture hook so tests can read exactly what was written. Every line is stamped with
/// the local date and time. Safe to call from any thread; the configuration workers log from
/// theirs. Writing never throws: a console or file that cannot take a line loses the line.
/// </summary>
public static class EngineLog
{
    public const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    private static readonly object lock_ = new();
    private static LogFile? file_;
    private static TextWriter console_ = Console.Out;
    // A file problem reported while a line was written, passed to the capture hook after the lock.
    private static string? file_problem_;

    /// <summary>Output switch; when off, nothing is written or captured.</summary>
    public static volatile bool enabled = true;

    /// <summary>Called for every message written, after it is written. Tests capture the log here.</summary>
    public static event Action<EnumLogLevel, string>? captured;

    public static void Log(string message) => Write(EnumLogLevel.LOG, message);

    public static void Warning(string message) => Write(EnumLogLevel.WARNING, message);

    public static void Error(string message) => Write(EnumLogLevel.ERROR, message);

    public static void Exception(Exception e, string? context = null) =>
        Write(EnumLogLevel.ERROR, context is null ? e.ToString() : context + ": " + e);

    public static void Write(EnumLogLevel level, string message)
    {
        if (!enabled) return;
        string? problem;
        lock (lock_)
        {
            var line = Line(level, message);
            WriteConsole(line);
            file_?.WriteLine(line);
            problem = file_problem_;
            file_problem_ = null;
        }
        captured?.Invoke(level, message);
        if (problem is not null) captured?.Invoke(EnumLogLevel.ERROR, problem);
    }

    private static string Line(EnumLogLevel level, string message)
    {
        var stamp = DateTime.Now.ToString(StampFormat, CultureInfo.InvariantCulture);
        return level switch
        {
            EnumLogLevel.WARNING => stamp + " [warning] " + message,
            EnumLogLevel.ERROR => stamp + " [error] " + message,
            _ => stamp + " " + message,
        };
    }

    // Said on the console, the one place left to say it.
    private static void ReportFileProblem(string problem)
    {
        file_problem_ = problem;
        WriteConsole(Line(EnumLogLevel.ERROR, problem));
    }

    /// <summary>
    /// Also writes the log to a file (appending), rotated at <paramref name="maxBytes"/> with
    /// <paramref name="keptFiles"/> older files kept. A file that cannot be opened is reported on
    /// the console and tried again with each line.
    /// </summary>
    public static void OpenFile(string path, long maxBytes = LogFile.DefaultMaxBytes, int keptFiles = LogFile.DefaultKeptFiles)
    {
        lock (lock_)
        {
            file_?.Dispose();
            file_ = new LogFile(path, maxBytes, keptFiles) { problem = ReportFileProblem };
        }
    }

    public static void CloseFile()
    {
        lock (lock_)
        {
            file_?.Dispose();
            file_ = null;
        }
    }

    /// <summary>Replace the console writer (tests silence it; the host keeps stdout).</summary>
    public static void SetConsole(TextWriter writer)
    {
        lock (lock_) console_ = writer;
    }

    private static void WriteConsole(string line)
    {
        try
        {
            console_.WriteLine(line);
        }
        catch (IOException)
        {
            // A closed or full standard output is no reason to stop the game.
        }
    }
}

namespace engine;

public enum EnumLogLevel
{
    LOG,
    WARNING,
    ERROR,
}

/// <summary>
/// The engine's log: console and an optional file, one switch to turn output off,
/// and a capture hook so tests can read exactly what was written.
/// Safe to call from any thread; the configuration workers log from theirs.
/// </summary>
public static class EngineLog
{
    private static readonly object lock_ = new();
    private static StreamWriter? file_;
    private static TextWriter console_ = Console.Out;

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
        lock (lock_)
        {
            var line = level switch
            {
                EnumLogLevel.WARNING => "[warning] " + message,
                EnumLogLevel.ERROR => "[error] " + message,
                _ => message,
            };
            console_.WriteLine(line);
            file_?.WriteLine(line);
        }
        captured?.Invoke(level, message);
    }

    /// <summary>Also write the log to a file (appending), creating its folder.</summary>
    public static void OpenFile(string path)
    {
        lock (lock_)
        {
            file_?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file_ = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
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
}

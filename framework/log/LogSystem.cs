using System.Globalization;

namespace ostrum;

/// <summary>
/// The one entry point for the framework's diagnostics. Every level reaches the installed logger;
/// what a level becomes is the logger's business.
/// </summary>
public static class LogSystem
{
    /// <summary>The installed logger; the console until start-up installs the engine logger.</summary>
    public static ILogger logger = new ConsoleLogger();

    public static void Debug(string format, params object?[]? args) => Write(LogLvl.Debug, "[Debug]:", format, args);

    public static void Info(string format, params object?[]? args) => Write(LogLvl.Info, "[Info]:", format, args);

    public static void Warn(string format, params object?[]? args) => Write(LogLvl.Warn, "[Warn]:", format, args);

    public static void Error(string format, params object?[]? args) => Write(LogLvl.Error, "[Error]:", format, args);

    /// <summary>Logs only when <paramref name="check"/> is false; never throws or stops the program.</summary>
    public static void Assert(bool check, string format, params object?[]? args)
    {
        if (check) return;
        Write(LogLvl.Assert, "[Assert]:", format, args);
    }

    private static void Write(LogLvl lv, string prefix, string format, object?[]? args)
    {
        // Most callers pass a finished text; only a call with arguments is formatted, so a brace
        // in a finished text (a JSON snippet, a Lua table) is written as it stands.
        var message = args is null || args.Length == 0
            ? prefix + format
            : string.Format(CultureInfo.InvariantCulture, prefix + format, args);
        logger.Log(lv, message);
    }
}

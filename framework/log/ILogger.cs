namespace ostrum;

/// <summary>Where <see cref="LogSystem"/> sends its messages. Implementations accept calls from any thread.</summary>
public interface ILogger
{
    /// <summary>Writes any value's text form with no level.</summary>
    void Log(object? message);

    /// <summary>Writes a finished text at a level; all framework traffic comes through here.</summary>
    void Log(LogLvl lv, string message);

    void LogFormat(LogLvl lvl, string msg, params object?[] args);

    void LogException();

    void LogError();

    void LogWarning();
}

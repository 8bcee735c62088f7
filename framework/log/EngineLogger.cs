using engine;

namespace ostrum;

/// <summary>
/// Writes into the engine's log, which stamps its own lines and is safe from any thread.
/// Debug and Info become ordinary messages, Warn a warning, Error and Assert errors.
/// </summary>
public class EngineLogger : ILogger
{
    public void Log(object? message) => EngineLog.Log(message?.ToString() ?? "null");

    public void Log(LogLvl lv, string message)
    {
        switch (lv)
        {
            case LogLvl.Warn: EngineLog.Warning(message); break;
            case LogLvl.Error or LogLvl.Assert: EngineLog.Error(message); break;
            default: EngineLog.Log(message); break;
        }
    }

    public void LogFormat(LogLvl lvl, string msg, params object?[] args) { }

    public void LogException() { }

    public void LogError() { }

    public void LogWarning() { }
}

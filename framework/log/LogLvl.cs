namespace ostrum;

/// <summary>Level of a message written through <see cref="LogSystem"/>.</summary>
public enum LogLvl
{
    Debug = 0,
    Info = 1,
    Warn = 2,
    Error = 3,
    Assert = 4,
}

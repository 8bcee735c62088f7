namespace engine;

/// <summary>What a task reports from its update; the numbers are those scripts return.</summary>
public enum EnumTaskStatus
{
    INACTIVE = 0,
    FAILURE = 1,
    SUCCESS = 2,
    RUNNING = 3,
}

namespace ostrum;

/// <summary>
/// An asynchronous job. <see cref="completed"/> fires once, after the state is final; a handler
/// added after that never runs, so callers read <see cref="isDone"/> first.
/// </summary>
public interface IActionProgress
{
    bool isDone { get; }
    int totalTask { get; }
    int completeTask { get; }
    float progress { get; }
    event Action<IActionProgress> completed;
}

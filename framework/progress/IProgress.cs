namespace ostrum;

/// <summary>A display progress: a value from 0 to 1 with a description; the callbacks are single slots.</summary>
public interface IProgress
{
    string desc { get; }
    float value { get; }
    bool isDone { get; }
    Action? onDescChange { get; set; }
    Action? onComplete { get; set; }
}

/*
 * Reads isDone and progress live from the wrapped operation, while completeTask and the completed
 * handlers wait for its completion callback.
 */
namespace ostrum;

/// <summary>An action progress over an engine asynchronous operation.</summary>
public class AsyncOpActionProgress : IActionProgress
{
    private readonly engine.AsyncOperation request_;
    /// <summary>
    /// Must not be readonly: CompletedEvent is a mutable struct, so Add and Raise would then change
    /// only a copy.
    /// </summary>
    private CompletedEvent completed_;

    public AsyncOpActionProgress(engine.AsyncOperation op)
    {
        request_ = op;
        totalTask = 1;
        completeTask = 0;
        op.completed += OnRequestCompleted;
    }

    public bool isDone => request_.isDone;
    public int totalTask { get; private set; }
    public int completeTask { get; private set; }
    public float progress => request_.progress;

    public event Action<IActionProgress> completed
    {
        add => completed_.Add(value);
        remove => completed_.Remove(value);
    }

    private void OnRequestCompleted(engine.AsyncOperation _)
    {
        // Set before the raise, so handlers see 1 of 1.
        completeTask = 1;
        completed_.Raise(this);
    }
}

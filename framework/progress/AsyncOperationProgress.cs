/*
 * Reads its value live from the engine operation, but sets isDone and calls onComplete from the
 * operation's completion callback.
 */
namespace ostrum;

/// <summary>A display progress that follows an engine asynchronous operation.</summary>
public class AsyncOperationProgress : Progress
{
    private readonly engine.AsyncOperation op_;

    public AsyncOperationProgress(engine.AsyncOperation op)
    {
        op_ = op;
        base.value = 0f;
        isDone = false;
        op.completed += OnOperationCompleted;
    }

    public override float value => op_.progress;

    private void OnOperationCompleted(engine.AsyncOperation _)
    {
        // Set first, so the onComplete callback already sees isDone as true.
        isDone = true;
        onComplete?.Invoke();
    }
}

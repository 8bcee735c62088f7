namespace engine;

/// <summary>
/// An engine job that finishes later: progress while it runs, then a completion notice raised
/// on the main thread through the runtime's dispatcher. A job that finishes synchronously is
/// done at once, but its notice still arrives with the next frame's dispatch, never inside
/// the call that started it.
/// </summary>
public class AsyncOperation
{
    private readonly MainThreadDispatcher dispatcher_;
    private volatile float progress_;
    private bool notified_;
    private Action<AsyncOperation>? completed_;

    public AsyncOperation()
    {
        dispatcher_ = EngineRuntime.current?.dispatcher
            ?? throw new InvalidOperationException("an asynchronous operation needs a running engine runtime");
    }

    /// <summary>Completion ratio, 0 to 1; safe to set from a worker.</summary>
    public float progress
    {
        get => progress_;
        protected set => progress_ = Math.Clamp(value, 0f, 1f);
    }

    public bool isDone { get; private set; }

    /// <summary>Raised once, on the main thread, when the job finishes.</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (!notified_) completed_ += value;
        }
        remove => completed_ -= value;
    }

    /// <summary>Finish now on the main thread; the notice follows in the next dispatch.</summary>
    protected void FinishNow()
    {
        if (isDone) return;
        isDone = true;
        progress = 1f;
        dispatcher_.Post(RaiseCompleted);
    }

    /// <summary>Finish from a worker thread: state and notice both change on the main thread.</summary>
    protected void FinishFromWorker(Action? applyResultOnMainThread = null)
    {
        dispatcher_.Post(() =>
        {
            applyResultOnMainThread?.Invoke();
            if (isDone) return;
            isDone = true;
            progress = 1f;
            RaiseCompleted();
        });
    }

    private void RaiseCompleted()
    {
        if (notified_) return;
        notified_ = true;
        var handlers = completed_;
        completed_ = null;
        handlers?.Invoke(this);
    }
}

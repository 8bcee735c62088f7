using engine;

namespace ostrum;

/// <summary>The progress of one bundle-file load; done when the engine's file request is done.</summary>
public sealed class LoadABProgress : IActionProgress
{
    private CompletedEvent completed_;
    private ContentBundleRequest? request_;

    public bool isStarted { get; private set; }

    public int totalTask { get; private set; } = 1;

    public int completeTask { get; private set; }

    public bool isDone => request_ is not null && request_.isDone;

    public float progress => request_?.progress ?? 0f;

    /// <summary>The opened bundle; null before the file arrives and when it could not be opened.</summary>
    public ContentBundle? assetBundle => request_?.assetBundle;

    public ContentBundleRequest? request => request_;

    public event Action<IActionProgress> completed
    {
        add => completed_.Add(value);
        remove => completed_.Remove(value);
    }

    /// <summary>Raised when the file load begins; handlers stay subscribed.</summary>
    public event Action<LoadABProgress>? started;

    public void Start(ContentBundleRequest op)
    {
        request_ = op;
        isStarted = true;
        op.completed += OnRequestCompleted;
        started?.Invoke(this);
    }

    private void OnRequestCompleted(AsyncOperation _)
    {
        completeTask = 1;
        completed_.Raise(this);
    }
}

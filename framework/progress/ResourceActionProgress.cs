using engine;

namespace ostrum;

/// <summary>An asset-load progress over a built-in-resource request.</summary>
public class ResourceActionProgress : IAssetLoadProgress
{
    private readonly ResourceRequest request_;
    private CompletedEvent completed_;

    public ResourceActionProgress(ResourceRequest op)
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
    public EngineObject? asset => request_.asset;

    public event Action<IActionProgress> completed
    {
        add => completed_.Add(value);
        remove => completed_.Remove(value);
    }

    private void OnRequestCompleted(AsyncOperation _)
    {
        completeTask = 1;
        completed_.Raise(this);
    }
}

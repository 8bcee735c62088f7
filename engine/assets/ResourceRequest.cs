namespace engine;

/// <summary>An asynchronous load of one asset; <see cref="asset"/> is null until done, and stays null when nothing was found.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    public EngineObject? asset { get; private set; }

    internal void CompleteNow(EngineObject? result)
    {
        asset = result;
        FinishNow();
    }

    internal void CompleteFromWorker(Func<EngineObject?> onMainThread) => FinishFromWorker(() => asset = onMainThread());

    internal void ReportProgress(float value) => progress = value;
}

namespace engine;

/// <summary>An asynchronous load of one asset from an open bundle; <see cref="asset"/> is null when the bundle has no such asset.</summary>
public sealed class BundleAssetRequest : AsyncOperation
{
    internal BundleAssetRequest()
    {
    }

    public EngineObject? asset { get; private set; }

    internal void ReportProgress(float value) => progress = value;

    internal void Complete(Func<EngineObject?> onMainThread) => FinishFromWorker(() => asset = onMainThread());
}

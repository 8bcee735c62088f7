using engine;

namespace ostrum;

/// <summary>
/// The load of one asset of a bundle: it waits for its owner's files, then asks the engine for the
/// asset. It always completes, with a null asset when the bundle or the asset is missing. A
/// synchronous <see cref="Load"/> may finish it first; the later asynchronous result is then dropped.
/// </summary>
public sealed class LoadAssetTask : IAssetLoadProgress
{
    private CompletedEvent completed_;
    private bool is_loading_;
    private readonly string asset_name_;
    private readonly LoadABTask ab_load_task_;
    private readonly Type t_;
    private BundleAssetRequest? asset_request_;
    private EngineObject? sync_load_asset_;
    private readonly Action<IActionProgress> on_owner_done_;

    public LoadAssetTask(string assetName, LoadABTask owner, Type t)
    {
        asset_name_ = assetName;
        ab_load_task_ = owner;
        t_ = t;
        totalTask = 1;
        on_owner_done_ = _ => StartAssetLoad();
    }

    public bool isDone { get; private set; }

    public int totalTask { get; private set; }

    public string assetName => asset_name_;

    public int completeTask => isDone ? totalTask : ab_load_task_.completeTask;

    public float progress
    {
        get
        {
            if (!ab_load_task_.isDone && !isDone) return ab_load_task_.progress;
            if (asset_request_ is not null) return asset_request_.progress;
            return isDone ? 1f : 0f;
        }
    }

    public EngineObject? asset => sync_load_asset_ ?? asset_request_?.asset;

    public event Action<IActionProgress> completed
    {
        add => completed_.Add(value);
        remove => completed_.Remove(value);
    }

    /// <summary>Starts the load unless already done or loading; returns itself.</summary>
    public LoadAssetTask LoadAsync()
    {
        if (isDone || is_loading_) return this;
        is_loading_ = true;
        ab_load_task_.LoadAsync();
        totalTask = ab_load_task_.totalTask + 1;
        if (ab_load_task_.isDone) StartAssetLoad();
        else ab_load_task_.completed += on_owner_done_;
        return this;
    }

    /// <summary>Loads the asset now; null, with an error, while the bundle is not loaded.</summary>
    public EngineObject? Load()
    {
        if (isDone) return sync_load_asset_;
        if (is_loading_) LogSystem.Warn("sync load asset {0} is async loading.", asset_name_);
        if (!ab_load_task_.isDone)
        {
            LogSystem.Error("sync load asset {0} failed, ab are not loaded.", asset_name_);
            return null;
        }
        sync_load_asset_ = ab_load_task_.assetBundle?.LoadAsset(asset_name_, t_);
        Complete();
        return sync_load_asset_;
    }

    /// <summary>Ends the task with no asset (its bundle was released before the asset arrived).</summary>
    internal void EndWithoutAsset()
    {
        if (isDone) return;
        ab_load_task_.completed -= on_owner_done_;
        sync_load_asset_ = null;
        DropRequest();
        Complete();
    }

    /// <summary>Ends the task with no asset and drops its handlers unheard (its whole content was released).</summary>
    internal void CallOff()
    {
        completed_ = default;
        EndWithoutAsset();
    }

    private void StartAssetLoad()
    {
        if (isDone) return;
        var bundle = ab_load_task_.assetBundle;
        if (bundle is null)
        {
            // The bundle file is missing or damaged: nothing to ask, the task ends with no asset.
            Complete();
            return;
        }
        asset_request_ = bundle.LoadAssetAsync(asset_name_, t_);
        asset_request_.completed += OnAssetLoaded;
    }

    private void OnAssetLoaded(AsyncOperation op)
    {
        if (isDone || op != asset_request_) return;
        sync_load_asset_ = asset_request_.asset;
        asset_request_ = null;
        Complete();
    }

    private void DropRequest()
    {
        if (asset_request_ is null) return;
        asset_request_.completed -= OnAssetLoaded;
        asset_request_ = null;
    }

    private void Complete()
    {
        DropRequest();
        isDone = true;
        is_loading_ = false;
        completed_.Raise(this);
    }
}

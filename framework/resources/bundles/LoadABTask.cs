using engine;

namespace ostrum;

/// <summary>
/// The job of making one bundle and all its dependencies available: it takes a reference on each
/// file through <see cref="ABLoader"/> and is done when every file is open. It releases exactly the
/// references it took, once; after that it is inert and late file notices change nothing.
/// </summary>
public sealed class LoadABTask : IActionProgress
{
    private CompletedEvent completed_;
    private bool is_loading_;
    private readonly string ab_name_;
    private readonly AssetBundleManager manager_;
    private LoadABProgress? cur_progress_;
    private LoadABProgress? cur_ab_progress_;
    private readonly Dictionary<string, LoadAssetTask> asset_load_map_ = new(StringComparer.Ordinal);
    private string[]? taken_dependencies_;
    private readonly List<LoadABProgress> waiting_ = new();
    private readonly Action<IActionProgress> on_file_done_;
    private readonly Action<LoadABProgress> on_file_started_;
    private bool released_;

    public LoadABTask(string name, AssetBundleManager manager)
    {
        ab_name_ = name;
        manager_ = manager;
        totalTask = 1;
        on_file_done_ = OnFileDone;
        on_file_started_ = OnFileStarted;
    }

    public bool isDone { get; private set; }

    public int totalTask { get; private set; }

    public int completeTask { get; private set; }

    public string abName => ab_name_;

    /// <summary>The progress of the file load running now on this task's behalf, not a weighted total.</summary>
    public float progress => cur_progress_ is null ? (isDone ? 1f : 0f) : cur_progress_.progress;

    /// <summary>The opened bundle once the task is done; null before, and when the file could not be opened.</summary>
    public ContentBundle? assetBundle => isDone ? cur_ab_progress_?.assetBundle : null;

    public bool isReleased => released_;

    public event Action<IActionProgress> completed
    {
        add => completed_.Add(value);
        remove => completed_.Remove(value);
    }

    /// <summary>Starts loading unless already done, loading or released; returns itself.</summary>
    public LoadABTask LoadAsync()
    {
        if (isDone || is_loading_ || released_) return this;
        is_loading_ = true;
        var dependencies = manager_.GetAllDependencies(ab_name_);
        taken_dependencies_ = dependencies;
        totalTask = dependencies.Length + 1;
        foreach (var dep in dependencies) TakeFile(dep);
        cur_ab_progress_ = TakeFile(ab_name_);
        CheckComplete();
        return this;
    }

    /// <summary>The asset task of that name (created with type <paramref name="t"/> on first request), loading.</summary>
    public LoadAssetTask LoadAssetAsync(string assetName, Type t) => GetAssetTask(assetName, t).LoadAsync();

    /// <summary>Loads an asset now; null, with an error, when the bundle is not loaded yet.</summary>
    public EngineObject? LoadAsset(string assetName, Type t)
    {
        if (!isDone)
        {
            LogSystem.Error("sync load asset {0} failed, ab {1} not loaded.", assetName, ab_name_);
            return null;
        }
        return GetAssetTask(assetName, t).Load();
    }

    /// <summary>
    /// Releases the references this task took, once. Asset loads still waiting end with no asset, so
    /// their callers are told; the task itself never completes after this.
    /// </summary>
    public void Unload() => Release(tellWaiting: true);

    /// <summary>
    /// Releases like <see cref="Unload"/>, but asset loads still waiting are called off: they are done
    /// with no asset and their handlers are dropped unheard. For a content restart, when whoever asked
    /// is going away with the old content.
    /// </summary>
    public void Cancel() => Release(tellWaiting: false);

    private void Release(bool tellWaiting)
    {
        if (released_) return;
        released_ = true;
        foreach (var p in waiting_)
        {
            p.completed -= on_file_done_;
            p.started -= on_file_started_;
        }
        waiting_.Clear();
        if (taken_dependencies_ is not null)
        {
            foreach (var dep in taken_dependencies_) ABLoader.Unload(dep);
            ABLoader.Unload(ab_name_);
        }
        is_loading_ = false;
        isDone = false;
        completeTask = 0;
        cur_progress_ = null;
        completed_ = default;
        foreach (var assetTask in asset_load_map_.Values)
        {
            if (tellWaiting) assetTask.EndWithoutAsset();
            else assetTask.CallOff();
        }
        asset_load_map_.Clear();
    }

    private LoadAssetTask GetAssetTask(string assetName, Type t)
    {
        if (!asset_load_map_.TryGetValue(assetName, out var task))
        {
            task = new LoadAssetTask(assetName, this, t);
            // A released task hands out asset tasks that end at once with no asset.
            if (released_) task.EndWithoutAsset();
            else asset_load_map_[assetName] = task;
        }
        return task;
    }

    private LoadABProgress TakeFile(string name)
    {
        var p = ABLoader.LoadAsync(name);
        if (p.isDone)
        {
            completeTask++;
            return p;
        }
        p.completed += on_file_done_;
        waiting_.Add(p);
        if (p.isStarted) cur_progress_ = p;
        else p.started += on_file_started_;
        return p;
    }

    private void OnFileStarted(LoadABProgress p)
    {
        p.started -= on_file_started_;
        if (!released_) cur_progress_ = p;
    }

    private void OnFileDone(IActionProgress p)
    {
        if (released_) return;
        waiting_.Remove((LoadABProgress)p);
        completeTask++;
        CheckComplete();
    }

    private void CheckComplete()
    {
        if (totalTask != completeTask) return;
        is_loading_ = false;
        isDone = true;
        completed_.Raise(this);
    }
}

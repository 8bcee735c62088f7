using engine;

namespace ostrum;

/// <summary>
/// One bundle file, opened once however many bundles need it, with a count of its holders. The
/// static registry queues file loads so that at most <see cref="max_simultaneous_load_count_"/> run
/// at once, in request order (start-up relies on that order), and unloads a file when its last
/// holder lets go — at once, or the moment it arrives when it was released while loading.
/// </summary>
public sealed class ABLoader
{
    private static readonly List<ABLoader> wait_load_abs_ = new();
    private static int loading_count_;
    private static readonly int max_simultaneous_load_count_ = 1;
    private static readonly Dictionary<string, ABLoader> load_ab_map_ = new(StringComparer.Ordinal);
    private static ABLoaderView? view_;

    private EnumLoadState load_state_ = EnumLoadState.NOT_LOAD;
    private readonly string ab_name_;
    private int ref_count_;
    private LoadABProgress load_progress_ = new();
    private ContentBundle? ab_;

    private ABLoader(string name)
    {
        ab_name_ = name;
    }

    public string name => ab_name_;

    public EnumLoadState loadState => load_state_;

    public int refCount => ref_count_;

    public LoadABProgress loadProgress => load_progress_;

    /// <summary>The opened bundle; null until it arrives and when its file could not be opened.</summary>
    public ContentBundle? assetBundle => ab_;

    /// <summary>File loads running now.</summary>
    public static int loadingCount => loading_count_;

    /// <summary>The live loader of a bundle file, or null.</summary>
    public static ABLoader? Find(string abName) => load_ab_map_.GetValueOrDefault(abName);

    /// <summary>Takes a reference on the file and makes sure it gets loaded; a loaded file's progress is done already.</summary>
    public static LoadABProgress LoadAsync(string abName)
    {
        if (!load_ab_map_.TryGetValue(abName, out var loader))
        {
            loader = new ABLoader(abName);
            load_ab_map_[abName] = loader;
            view_?.Add(loader);
        }
        loader.ref_count_++;
        if (loader.load_state_ == EnumLoadState.NOT_LOAD)
        {
            loader.load_state_ = EnumLoadState.LOADING;
            Enqueue(loader);
        }
        return loader.load_progress_;
    }

    /// <summary>Releases one reference; the last one unloads the file (or marks it to unload when it arrives).</summary>
    public static void Unload(string abName)
    {
        if (!load_ab_map_.TryGetValue(abName, out var loader)) return;
        if (loader.ref_count_ > 0) loader.ref_count_--;
        if (loader.ref_count_ > 0) return;
        switch (loader.load_state_)
        {
            case EnumLoadState.LOADED:
                loader.UnloadFile();
                Remove(loader);
                break;
            case EnumLoadState.LOADING:
                // The file-complete handler unloads it when the file arrives.
                break;
            default:
                wait_load_abs_.Remove(loader);
                Remove(loader);
                break;
        }
    }

    public static void RegisterView(ABLoaderView? view)
    {
        view_ = view;
        if (view is null) return;
        view.loadABs.Clear();
        foreach (var loader in load_ab_map_.Values) view.Add(loader);
    }

    internal static void UnregisterView(ABLoaderView view)
    {
        if (view_ == view) view_ = null;
    }

    /// <summary>Forgets every loader and closes their files (tests start from an empty registry).</summary>
    internal static void ResetForTests()
    {
        foreach (var loader in load_ab_map_.Values) loader.ab_?.Unload(true);
        load_ab_map_.Clear();
        wait_load_abs_.Clear();
        loading_count_ = 0;
        view_ = null;
    }

    private static void Enqueue(ABLoader loader)
    {
        if (wait_load_abs_.Contains(loader)) return;
        if (loading_count_ >= max_simultaneous_load_count_)
        {
            wait_load_abs_.Add(loader);
            return;
        }
        loading_count_++;
        loader.StartFileLoad().completed += OnQueuedLoadDone;
    }

    private static void OnQueuedLoadDone(IActionProgress _)
    {
        loading_count_--;
        if (loading_count_ >= max_simultaneous_load_count_ || wait_load_abs_.Count == 0) return;
        var next = wait_load_abs_[0];
        wait_load_abs_.RemoveAt(0);
        loading_count_++;
        next.StartFileLoad().completed += OnQueuedLoadDone;
    }

    private static void Remove(ABLoader loader)
    {
        if (load_ab_map_.TryGetValue(loader.ab_name_, out var live) && live == loader) load_ab_map_.Remove(loader.ab_name_);
        view_?.Remove(loader.ab_name_);
    }

    private LoadABProgress StartFileLoad()
    {
        var path = ABLocation.instance.GetABPath(ab_name_);
        var request = path is null ? ContentBundleRequest.Empty() : ContentBundle.LoadFromFileAsync(path);
        load_progress_.Start(request);
        request.completed += OnFileLoaded;
        return load_progress_;
    }

    private void OnFileLoaded(AsyncOperation op)
    {
        ab_ = ((ContentBundleRequest)op).assetBundle;
        if (ab_ is null) LogSystem.Error("load ab {0} failed!", ab_name_);
        else ab_.name = ab_name_;
        load_state_ = EnumLoadState.LOADED;
        if (ref_count_ == 0)
        {
            UnloadFile();
            Remove(this);
        }
    }

    // A file that failed to open has no bundle to close; unloading it only forgets it.
    private void UnloadFile()
    {
        load_state_ = EnumLoadState.NOT_LOAD;
        ab_?.Unload(true);
        ab_ = null;
        load_progress_ = new LoadABProgress();
    }
}

using engine;

namespace ostrum;

/// <summary>
/// Loads a batch of assets one after another and keeps them referenced until <see cref="Clear"/>.
/// Entries load from the end of the list towards its start. Its owner ticks it every frame.
/// </summary>
public class ResourcePreloader
{
    private readonly IResourceLoader loader_;
    private readonly List<EngineObject?> references_ = new();
    private readonly List<ABAsset> wait_loading_res_ = new();
    private IAssetLoadProgress? loading_req_;
    private int loaded_count_;
    private int total_load_count_;
    private Action? on_complete_;

    public ResourcePreloader(IResourceLoader loader)
    {
        loader_ = loader;
        isDone = true;
    }

    public bool isDone { get; private set; }

    public float progress { get; private set; }

    public float loadedCount => loaded_count_;

    public float totalCount => total_load_count_;

    public IReadOnlyList<EngineObject?> references => references_;

    public void Preload(IEnumerable<ABAsset> resList, Action? onComplete)
    {
        wait_loading_res_.AddRange(resList);
        isDone = false;
        progress = 0f;
        // A second batch counts from zero, so its progress runs from 0 to 1 like the first.
        loaded_count_ = 0;
        total_load_count_ = wait_loading_res_.Count;
        on_complete_ = onComplete;
        PreloadNext();
    }

    public void Tick()
    {
        if (isDone || loading_req_ is null) return;
        progress = total_load_count_ == 0 ? 1f : (loading_req_.progress + loaded_count_) / total_load_count_;
        if (!loading_req_.isDone) return;
        references_.Add(loading_req_.asset);
        loaded_count_++;
        PreloadNext();
    }

    public void Clear() => references_.Clear();

    private void PreloadNext()
    {
        if (wait_loading_res_.Count == 0)
        {
            loading_req_ = null;
            isDone = true;
            on_complete_?.Invoke();
            return;
        }
        var entry = wait_loading_res_[^1];
        wait_loading_res_.RemoveAt(wait_loading_res_.Count - 1);
        loading_req_ = loader_.LoadAssetAsync(entry.ab, entry.assetName, typeof(EngineObject));
    }
}

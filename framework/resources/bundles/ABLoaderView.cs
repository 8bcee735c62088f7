/*
 * Copies each listed loader's state, reference count and progress into display rows by polling, so
 * editing a row never changes its loader.
 */
using engine;

namespace ostrum;

/// <summary>A developer view of the bundle-file registry, refreshed every frame.</summary>
public sealed class ABLoaderView : Component
{
    public List<ABLoaderInfo> loadABs = new();

    /// <summary>
    /// State, count and progress keep their defaults until the next OnUpdate.
    /// </summary>
    internal void Add(ABLoader loader) => loadABs.Add(new ABLoaderInfo { name = loader.name, loader_ = loader });

    internal void Remove(string name) => loadABs.RemoveAll(i => i.name == name);

    protected override void OnUpdate()
    {
        foreach (var info in loadABs)
        {
            var loader = info.loader_;
            if (loader is null) continue;
            info.state = loader.loadState;
            info.refCount = loader.refCount;
            info.progress = loader.loadProgress.progress;
        }
    }

    /// <summary>
    /// Pairs with the RegisterView call AssetBundleManager makes on creating this view.
    /// </summary>
    protected override void OnDestroy() => ABLoader.UnregisterView(this);
}

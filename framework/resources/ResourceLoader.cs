using engine;

namespace ostrum;

/// <summary>
/// The lenient built-in-resources back end, the facade's default: bundles always "load" at once and
/// a missing asset is just null.
/// </summary>
public class ResourceLoader : IResourceLoader
{
    private readonly Dictionary<string, IActionProgress> loaded_ab_ = new();

    public IActionProgress LoadABAsync(string abName)
    {
        if (loaded_ab_.TryGetValue(abName, out var known)) return known;
        var p = new ActionProgress();
        p.Done();
        loaded_ab_[abName] = p;
        return p;
    }

    public void UnloadAB(string ab) => loaded_ab_.Remove(ab);

    public IAssetLoadProgress LoadAssetAsync(string abname, string asset, Type t) =>
        new ResourceActionProgress(BuiltinResources.LoadAsync(abname + "/" + asset, t));

    public T? LoadAsset<T>(string abname, string asset) where T : EngineObject =>
        BuiltinResources.Load<T>(abname + "/" + asset);

    public void UnloadUnusedAsset() => BuiltinResources.UnloadUnusedAssets();
}

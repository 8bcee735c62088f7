using engine;

namespace ostrum;

/// <summary>
/// The strict built-in-resources back end, used when the game runs without bundles: the same
/// two-part names, but a missing bundle folder or asset is an error thrown to the caller.
/// </summary>
public class ABResourceDirectLoader : IResourceLoader
{
    private readonly Dictionary<string, IActionProgress> loaded_ab_ = new();

    public IActionProgress LoadABAsync(string abName)
    {
        if (loaded_ab_.TryGetValue(abName, out var known)) return known;
        var assets = BuiltinResources.LoadAll(abName, typeof(EngineObject));
        if (assets.Length == 0) throw new InvalidOperationException(string.Format("load ab failed, ab {0} not found or empty!", abName));
        var p = new ActionProgress();
        p.Done();
        loaded_ab_[abName] = p;
        return p;
    }

    public IAssetLoadProgress LoadAssetAsync(string abName, string asset, Type t)
    {
        var request = BuiltinResources.LoadAsync(abName + "/" + asset, t);
        if (request.progress >= 1f && request.asset is null)
            throw new InvalidOperationException("load asset failed, not find asset " + abName + "/" + asset);
        return new ResourceActionProgress(request);
    }

    public T? LoadAsset<T>(string abName, string asset) where T : EngineObject =>
        BuiltinResources.Load<T>(abName + "/" + asset)
        ?? throw new InvalidOperationException("load asset failed, not find asset " + abName + "/" + asset);

    public void UnloadAB(string ab) => loaded_ab_.Remove(ab);

    public void UnloadUnusedAsset() => BuiltinResources.UnloadUnusedAssets();
}

using engine;
using ostrum;

namespace gameplay;

/// <summary>The back end that start-up installs: bundles, or the strict built-in-resources loader.</summary>
public class ResourceLoaderWrapper : IResourceLoader
{
    private readonly StopWatch timer_ = new();
    private readonly bool is_ab_loader_;
    private readonly IResourceLoader loader_;

    public ResourceLoaderWrapper(bool isABLoader)
    {
        is_ab_loader_ = isABLoader;
        loader_ = isABLoader
            ? AssetBundleManager.instance ?? throw new InvalidOperationException("the start scene has no AssetBundleManager")
            : new ABResourceDirectLoader();
    }

    public bool isABLoader => is_ab_loader_;

    public IResourceLoader innerLoader => loader_;

    /// <summary>Forwards and times the load; the time stays in the stop watch for whoever inspects it.</summary>
    public T? LoadAsset<T>(string abname, string asset) where T : EngineObject
    {
        timer_.Start();
        var result = loader_.LoadAsset<T>(abname, asset);
        timer_.Stop();
        return result;
    }

    public StopWatch loadTimer => timer_;

    public IActionProgress LoadABAsync(string ab) => loader_.LoadABAsync(ab);

    public void UnloadAB(string ab) => loader_.UnloadAB(ab);

    public IAssetLoadProgress LoadAssetAsync(string ab, string asset, Type t) => loader_.LoadAssetAsync(ab, asset, t);

    public void UnloadUnusedAsset() => loader_.UnloadUnusedAsset();
}

using engine;

namespace ostrum;

/// <summary>A back end of <see cref="ResourceManager"/>: bundles, or the built-in resources.</summary>
public interface IResourceLoader
{
    T? LoadAsset<T>(string abname, string asset) where T : EngineObject;
    IActionProgress LoadABAsync(string ab);
    void UnloadAB(string ab);
    IAssetLoadProgress LoadAssetAsync(string ab, string asset, Type t);
    void UnloadUnusedAsset();
}

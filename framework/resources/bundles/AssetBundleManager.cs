using engine;

namespace ostrum;

/// <summary>
/// The resource back end when the game runs from content bundles: one <see cref="LoadABTask"/> per
/// requested bundle, dependencies from the manifest, files shared and counted by
/// <see cref="ABLoader"/>. A component of the start scene; the first one registers as
/// <see cref="instance"/>.
/// </summary>
public sealed class AssetBundleManager : Component, IResourceLoader
{
    public bool ENABLE_HOT_UPDATE = true;
    public bool enableABLoaderView = true;

    private static AssetBundleManager? instance_;
    private readonly Dictionary<string, ContentBundle> ab_loaded_dict_ = new(StringComparer.Ordinal);
    private string manifest_name_ = "";
    private BundleManifest? manifest_;
    private readonly Dictionary<string, LoadABTask> ab_load_dict_ = new(StringComparer.Ordinal);

    public static AssetBundleManager? instance => instance_;

    public BundleManifest? manifest => manifest_;

    public string manifestName => manifest_name_;

    protected override void OnCreate()
    {
        if (instance_ is not null && instance_ != this && !instance_.isDestroyed)
        {
            LogSystem.Error("AssetBundleManager should not have more than one instance!");
            return;
        }
        instance_ = this;
        if (enableABLoaderView) ABLoader.RegisterView(sceneObject.AddComponent<ABLoaderView>());
    }

    protected override void OnDestroy()
    {
        if (instance_ == this) instance_ = null;
    }

    /// <summary>Forgets the registered instance (tests build a fresh start scene each time).</summary>
    internal static void ResetForTests() => instance_ = null;

    /// <summary>
    /// Loads the manifest bundle and its manifest asset. The manager takes the manifest before any
    /// handler the caller adds, so dependencies are known when the caller's handler runs.
    /// </summary>
    public IActionProgress Init(string manifestName)
    {
        manifest_name_ = manifestName;
        var task = LoadAssetAsync(manifestName, BundleManifest.AssetName, typeof(EngineObject));
        if (task.isDone) OnManifestLoad(task);
        else task.completed += OnManifestLoad;
        return task;
    }

    internal void OnManifestLoad(IActionProgress op)
    {
        manifest_ = (op as IAssetLoadProgress)?.asset as BundleManifest;
        if (manifest_ is null) LogSystem.Error("load manifest failed!");
    }

    /// <summary>Every direct and indirect dependency, dependencies first; empty while there is no manifest.</summary>
    public string[] GetAllDependencies(string abName) => manifest_?.GetAllDependencies(abName) ?? [];

    public IActionProgress LoadABAsync(string abName) => GetTask(abName).LoadAsync();

    public IAssetLoadProgress LoadAssetAsync(string abName, string assetName, Type t) => GetTask(abName).LoadAssetAsync(assetName, t);

    public T? LoadAsset<T>(string abName, string asset) where T : EngineObject
    {
        if (!ab_load_dict_.TryGetValue(abName, out var task))
        {
            LogSystem.Error("load asset {0} failed, ab {1} not loaded.", asset, abName);
            return null;
        }
        return task.LoadAsset(asset, typeof(T)) as T;
    }

    /// <summary>Releases the bundle for every holder of its task; a later request starts a new task.</summary>
    public void UnloadAB(string abName)
    {
        if (!ab_load_dict_.Remove(abName, out var task)) return;
        task.Unload();
    }

    public void UnloadUnusedAsset() => BuiltinResources.UnloadUnusedAssets();

    /// <summary>
    /// Releases every bundle and forgets the manifest, so that the next <see cref="Init"/> and every
    /// later request read the content files as they are now (after an update installed new ones).
    /// A file still loading is unloaded the moment it arrives; asset loads still on their way are
    /// called off, so those who asked for them (the old content) hear nothing more.
    /// </summary>
    public void UnloadAll()
    {
        var tasks = new List<LoadABTask>(ab_load_dict_.Values);
        ab_load_dict_.Clear();
        foreach (var task in tasks) task.Cancel();
        foreach (var bundle in ab_loaded_dict_.Values) bundle.Unload(true);
        ab_loaded_dict_.Clear();
        manifest_ = null;
    }

    /// <summary>The task of a bundle, or null when it was never requested (or has been released).</summary>
    public LoadABTask? FindTask(string abName) => ab_load_dict_.GetValueOrDefault(abName);

    /// <summary>
    /// Opens a bundle and its dependencies synchronously, outside the loader registry; bundles
    /// opened this way stay open for the manager's lifetime.
    /// </summary>
    public ContentBundle? LoadABFromFile(string ab_name)
    {
        LogSystem.Info("sync Load AB " + ab_name);
        foreach (var dep in GetAllDependencies(ab_name))
        {
            if (ab_loaded_dict_.ContainsKey(dep)) continue;
            var depBundle = OpenNow(dep);
            if (depBundle is null) LogSystem.Error("load ab {0} failed!", ab_name);
            else ab_loaded_dict_[dep] = depBundle;
        }
        if (ab_loaded_dict_.TryGetValue(ab_name, out var open)) return open;
        var bundle = OpenNow(ab_name);
        if (bundle is null)
        {
            LogSystem.Error("load ab {0} failed!", ab_name);
            return null;
        }
        ab_loaded_dict_[ab_name] = bundle;
        return bundle;
    }

    /// <summary>Content updating belongs to the updater; this progress never completes.</summary>
    public IActionProgress UpdateAB(string remoteABUrl) => new ActionProgress();

    private static ContentBundle? OpenNow(string abName)
    {
        var path = ABLocation.instance.GetABPath(abName);
        return path is null ? null : ContentBundle.LoadFromFile(path);
    }

    private LoadABTask GetTask(string abName)
    {
        if (!ab_load_dict_.TryGetValue(abName, out var task))
        {
            task = new LoadABTask(abName, this);
            ab_load_dict_[abName] = task;
        }
        return task;
    }
}

using engine;

namespace ostrum;

/// <summary>
/// The one facade for loading and instantiating assets by bundle name and asset name. It forwards
/// to an exchangeable back end (<see cref="loader"/>): bundles, or the built-in resources.
/// Asynchronous loads follow the completion contract: a callback runs at once when the back end's
/// progress is already done, otherwise from its completion.
/// </summary>
public partial class ResourceManager
{
    private static ResourceManager? instance_;
    private static readonly System.Reflection.MethodInfo load_asset_method_ = typeof(IResourceLoader).GetMethod(nameof(IResourceLoader.LoadAsset))!;
    private IResourceLoader resource_loader_ = new ResourceLoader();

    public ResourceManager()
    {
        // Templates read from content resolve their asset references the way the game loads assets.
        SceneFiles.assetResolver = ResolveTemplateAsset;
    }

    public static ResourceManager instance => instance_ ??= new ResourceManager();

    /// <summary>The back end start-up installs; scripts load through it but may not replace it.</summary>
    [ScriptHidden(readable = true)]
    public IResourceLoader loader
    {
        get => resource_loader_;
        set => resource_loader_ = value;
    }

    /// <summary>Forgets the instance (tests start from a fresh facade).</summary>
    internal static void ResetForTests() => instance_ = null;

    public IActionProgress LoadABAsync(string ab) => resource_loader_.LoadABAsync(ab);

    public IAssetLoadProgress LoadAssetAsync(string ab, string asset, Type t) => resource_loader_.LoadAssetAsync(ab, asset, t);

    public void UnloadAB(string abName) => resource_loader_.UnloadAB(abName);

    public void UnloadUnusedAsset()
    {
        LogSystem.Info("==============tmp: on unload unused asset!");
        resource_loader_.UnloadUnusedAsset();
    }

    /// <summary>Loads asynchronously and hands <paramref name="cb"/> the asset as a T (null when missing or of another type).</summary>
    public void LoadAssetAsync<T>(string ab, string res, Action<T?>? cb) where T : EngineObject =>
        WhenLoaded(ab, res, typeof(T), asset =>
        {
            if (cb is null) return;
            var result = asset as T;
            if (result is null) LogSystem.Error("load {0} {1} can't convert to {2}!", ab, res, typeof(T).Name);
            cb(result);
        });

    public void LoadObjectAsync(string ab, string res, Action<EngineObject?>? cb) => LoadAssetAsync(ab, res, cb);

    public void LoadTextAsync(string ab, string res, Action<TextAsset?>? cb) => LoadAssetAsync(ab, res, cb);

    public void LoadAnimationClipAsync(string ab, string res, Action<AnimClip?>? cb) => LoadAssetAsync(ab, res, cb);

    /// <summary>Loads a template and hands <paramref name="cb"/> a fresh copy under <paramref name="parent"/> (null when missing).</summary>
    public void InstantiateAsync(string ab, string res, Transform? parent, Action<SceneObject?>? cb)
    {
        var p = LoadAssetAsync(ab, res, typeof(SceneObject));
        void Finish(IActionProgress _)
        {
            SceneObject? result = null;
            if (p.asset is SceneObject template)
            {
                result = SceneObject.Instantiate(template, parent);
                Identify(result);
            }
            else
            {
                LogSystem.Error("InstantiateAsync failed, not find asset {0}-{1}", ab, res);
            }
            cb?.Invoke(result);
        }
        if (p.isDone) Finish(p);
        else p.completed += Finish;
    }

    public T? LoadAsset<T>(string ab, string asset) where T : EngineObject => resource_loader_.LoadAsset<T>(ab, asset);

    public T? LoadAsset<T>(ABAsset asset) where T : EngineObject => resource_loader_.LoadAsset<T>(asset.ab, asset.assetName);

    public EngineObject? LoadAsset(string abname, string asset) => LoadAsset<EngineObject>(abname, asset);

    public TextAsset? LoadTextAsset(string abname, string asset) => LoadAsset<TextAsset>(abname, asset);

    public SceneObject? Instantiate(string abname, string asset, Transform? parent)
    {
        var template = LoadAsset<SceneObject>(abname, asset);
        if (template is null)
        {
            LogSystem.Error("not find asset abname={0} prefab_name={1}", abname, asset);
            return null;
        }
        var copy = SceneObject.Instantiate(template, parent);
        Identify(copy);
        return copy;
    }

    public SceneObject? Instantiate(ABAsset asset, Transform? parent) => Instantiate(asset.ab, asset.assetName, parent);

    public AnimClip? GetAnimationClip(string abname, string asset)
    {
        var clip = LoadAsset<AnimClip>(abname, asset);
        if (clip is null) LogSystem.Error("load animation clip failed by name {0} in {1}", asset, abname);
        return clip;
    }

    /// <summary>Resets the local position, rotation and scale of a scene object.</summary>
    public static void Identify(SceneObject obj)
    {
        obj.transform.localPosition = System.Numerics.Vector3.Zero;
        obj.transform.localRotation = System.Numerics.Quaternion.Identity;
        obj.transform.localScale = System.Numerics.Vector3.One;
    }

    /// <summary>Runs <paramref name="then"/> with the loaded asset (or null, logged) once the load is done.</summary>
    private void WhenLoaded(string ab, string res, Type type, Action<EngineObject?> then)
    {
        var p = LoadAssetAsync(ab, res, type);
        void Finish(IActionProgress _)
        {
            if (p.asset is null) LogSystem.Error("load {0} {1} failed!", ab, res);
            then(p.asset);
        }
        if (p.isDone) Finish(p);
        else p.completed += Finish;
    }

    private EngineObject? ResolveTemplateAsset(string? bundle, string name, Type type)
    {
        if (string.IsNullOrEmpty(bundle)) return BuiltinResources.Load(name, type);
        try
        {
            // The back end's load is generic; templates name the type at run time.
            var load = load_asset_method_.MakeGenericMethod(type);
            return load.Invoke(resource_loader_, [bundle, name]) as EngineObject;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is InvalidOperationException inner)
        {
            LogSystem.Error("{0}", inner.Message);
            return null;
        }
    }
}

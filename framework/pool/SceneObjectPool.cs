using engine;

namespace ostrum;

/// <summary>
/// A pool of scene objects instantiated from one template of a content bundle. Idle objects wait,
/// inactive, under the pool's own container object "pools(bundle/template)"; every object the pool
/// makes is named with the pool key, which is how <see cref="PoolManager.Recycle"/> finds its way back.
/// </summary>
public class SceneObjectPool : Pool<SceneObject>
{
    private readonly string abname_;
    private readonly string assetname_;
    private readonly string key_;
    private Transform? pool_root_;
    private SceneObjectPoolView? view_;
    private readonly Transform? parent_;

    public SceneObjectPool(Transform? parent, string abname, string assetname, int cap) : base(cap)
    {
        abname_ = abname;
        assetname_ = assetname;
        key_ = GetKey(abname, assetname);
        parent_ = parent;
        CreateContainer();
    }

    public static string GetKey(string abname, string assetname) => abname + "/" + assetname;

    public string key => key_;

    /// <summary>The container the idle objects wait under.</summary>
    public Transform? poolRoot => pool_root_;

    protected override SceneObject? OnCreate()
    {
        EnsureContainer();
        // A missing template is logged by the resource manager; the pool hands out nothing.
        var obj = ResourceManager.instance.Instantiate(abname_, assetname_, pool_root_);
        if (obj is null) return null;
        obj.name = key_;
        Notify(0);
        return obj;
    }

    protected override void OnGet(SceneObject t) => t.SetActive(true);

    protected override void OnRecycle(SceneObject t)
    {
        t.SetActive(false);
        EnsureContainer();
        t.transform.SetParent(pool_root_);
        Notify(0);
    }

    protected override void OnDestroy(SceneObject t)
    {
        SceneObject.Destroy(t);
        Notify(0);
    }

    /// <summary>The container goes with everything still under it; a later use of the pool makes a new one.</summary>
    protected override void OnClear()
    {
        Notify(0);
        var container = pool_root_;
        pool_root_ = null;
        if (container is not null)
        {
            if (view_ is not null) RemoveObserver(view_);
            SceneObject.Destroy(container.sceneObject);
        }
        view_ = null;
    }

    // After a clear, or when the container went with its scene, the pool gets a new one under the
    // same parent, or under the pool root when that parent is gone too.
    private void EnsureContainer()
    {
        if (pool_root_ is not null && !pool_root_.sceneObject.IsNull()) return;
        CreateContainer();
    }

    private void CreateContainer()
    {
        var container = new SceneObject("pools(" + key_ + ")");
        var parent = parent_ is not null && !parent_.sceneObject.IsNull() ? parent_ : PoolManager.EnsureRoot();
        container.transform.SetParent(parent);
        ResourceManager.Identify(container);
        pool_root_ = container.transform;
        view_ = container.AddComponent<SceneObjectPoolView>();
        AddObserver(view_);
        view_.Receive(this, 0);
    }
}

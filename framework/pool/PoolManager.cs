using engine;

namespace ostrum;

/// <summary>
/// The registry of scene-object pools, one per bundle and template, under the pool root "PoolRoot".
/// Components get pooled objects here and give them back here; an object finds its pool by its name.
/// </summary>
public class PoolManager
{
    private static PoolManager? instance_;
    private static readonly Dictionary<string, SceneObjectPool> pool_dict_ = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObjectPool>.AlternateLookup<ReadOnlySpan<char>> pool_lookup_ =
        pool_dict_.GetAlternateLookup<ReadOnlySpan<char>>();
    private static Transform? root_;

    /// <summary>The instance, for the two clear operations.</summary>
    public static PoolManager Instance => instance_ ??= new PoolManager();

    /// <summary>Where every pool's container is placed; start-up sets the scene object "PoolRoot".</summary>
    public static Transform? pool_root
    {
        get => root_;
        set => root_ = value;
    }

    /// <summary>The pool of a bundle and template, made (with no cap) the first time it is asked for.</summary>
    public static SceneObjectPool GetOrCreatePool(string abname, string name)
    {
        // The key is put together on the stack for the lookup, so a get of a known pool allocates nothing.
        var length = abname.Length + 1 + name.Length;
        var key = length <= 256 ? stackalloc char[length] : new char[length];
        abname.AsSpan().CopyTo(key);
        key[abname.Length] = '/';
        name.AsSpan().CopyTo(key[(abname.Length + 1)..]);
        if (pool_lookup_.TryGetValue(key, out var pool)) return pool;
        pool = new SceneObjectPool(EnsureRoot(), abname, name, 0);
        pool_dict_.Add(pool.key, pool);
        return pool;
    }

    /// <summary>
    /// An object of the template, idle or new. With a parent it moves under it with its local
    /// transform reset; without one it stays where it is (under the pool's container).
    /// </summary>
    public static SceneObject? GetOrCreate(string abname, string name, Transform? parent = null)
    {
        var obj = GetOrCreatePool(abname, name).GetOrCreate();
        if (parent is not null && obj is not null)
        {
            obj.transform.SetParent(parent);
            ResourceManager.Identify(obj);
        }
        return obj;
    }

    public static SceneObject? GetOrCreate(ABAsset asset) => GetOrCreate(asset.ab, asset.assetName, null);

    /// <summary>An object from an existing pool by its key "bundle/template"; null (logged) when there is no such pool.</summary>
    public static SceneObject? GetOrCreate(string key)
    {
        if (pool_dict_.TryGetValue(key, out var pool)) return pool.GetOrCreate();
        EngineLog.Error("pool manager not find pool by key " + key);
        return null;
    }

    /// <summary>Gives an object back to the pool named like it; an object whose name matches no pool is destroyed.</summary>
    public static void Recycle(SceneObject? obj)
    {
        if (obj.IsNull()) return;
        if (pool_dict_.TryGetValue(obj!.name, out var pool)) pool.Recycle(obj);
        else SceneObject.Destroy(obj);
    }

    /// <summary>Clears every pool (idle objects and containers go) and forgets them all.</summary>
    public void Clear()
    {
        foreach (var pool in pool_dict_.Values) pool.Clear();
        pool_dict_.Clear();
    }

    /// <summary>Clears one pool; it stays registered and makes a new container when it is used again.</summary>
    public void Clear(string key)
    {
        if (pool_dict_.TryGetValue(key, out var pool)) pool.Clear();
    }

    /// <summary>Forgets every pool and the root (tests start from a fresh registry).</summary>
    internal static void ResetForTests()
    {
        pool_dict_.Clear();
        root_ = null;
        instance_ = null;
    }

    /// <summary>The pool root, made when there is none yet (or it was destroyed).</summary>
    internal static Transform EnsureRoot()
    {
        if (root_ is not null && !root_.sceneObject.IsNull()) return root_;
        var root = new SceneObject("PoolRoot");
        ResourceManager.Identify(root);
        root_ = root.transform;
        return root_;
    }
}

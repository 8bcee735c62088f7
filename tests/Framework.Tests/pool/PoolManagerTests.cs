/*
 * Drives PoolManager through real object templates: the tests take objects by key, return them,
 * and check the "pools(<key>)" container and the counters its SceneObjectPoolView shows. The
 * constructor writes two templates to a temporary folder, points the built-in resources there and
 * gives the manager a root, and Dispose takes this down again. The logger, resource root, manager
 * and pool root are static, so a change left behind would reach the next test. Where the pools
 * themselves destroy objects, the tests step the runtime before they read isDestroyed.
 */
using System.Numerics;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>Scene-object pools over real templates in a temporary built-in resources folder.</summary>
public sealed class PoolManagerTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();
    /// <summary>
    /// Field initializers run before the constructor body, so the runtime already exists when
    /// PoolRoot is created.
    /// </summary>
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public PoolManagerTests()
    {
        LogSystem.logger = new EngineLogger();
        ResourceManager.ResetForTests();
        BuiltinResources.SetRoot(dir_.path);
        // The position is deliberately not zero, so a zero position on a pooled object proves a
        // reset; the child proves that the whole hierarchy is copied.
        dir_.Write("a/b.object.json", """{ "name": "b", "position": [4, 5, 6], "children": [ { "name": "Part" } ] }""");
        dir_.Write("a/c.object.json", """{ "name": "c" }""");
        var root = new SceneObject("PoolRoot");
        PoolManager.pool_root = root.transform;
    }

    public void Dispose()
    {
        // The pools are cleared while their root and the runtime still exist.
        PoolManager.Instance.Clear();
        PoolManager.pool_root = null;
        runtime_.Dispose();
        ResourceManager.ResetForTests();
        BuiltinResources.SetRoot(null);
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
        dir_.Dispose();
    }

    // The container's name holds the key's "/", so it is looked up among the root's children rather than by path.
    private static SceneObject? Container(string key)
    {
        // Needs a root: with pool_root null this throws instead of returning null.
        var root = PoolManager.pool_root!;
        for (var i = 0; i < root.childCount; i++)
            if (root.GetChild(i).sceneObject.name == "pools(" + key + ")") return root.GetChild(i).sceneObject;
        // Null lets a test assert that a container is gone; ViewOf, in contrast, needs the
        // container to exist.
        return null;
    }

    private static SceneObjectPoolView ViewOf(string key) => Container(key)!.GetComponent<SceneObjectPoolView>()!;

    [Fact]
    public void GetsWithoutParentGiveDistinctObjectsNamedByTheKeyThatComeBackForReuse()
    {
        var first = PoolManager.GetOrCreate("a", "b")!;
        var second = PoolManager.GetOrCreate("a", "b")!;
        Assert.NotSame(first, second);
        // The name is the key "a/b", not the template's own "b". Recycle depends on it to find the
        // pool again.
        Assert.Equal(("a/b", "a/b"), (first.name, second.name));
        var container = Container("a/b")!;
        Assert.Same(container.transform, first.transform.parent);
        Assert.Equal(Vector3.Zero, container.transform.localPosition);
        Assert.Equal(Vector3.Zero, first.transform.localPosition);
        Assert.NotNull(first.Find("Part"));
        // Both objects are out, so none is idle. A cap of 0 sets no limit: both are kept when they
        // come back below.
        Assert.Equal((0, 0, 2), (ViewOf("a/b").Cap, ViewOf("a/b").Count, ViewOf("a/b").ActiveCount));

        PoolManager.Recycle(first);
        PoolManager.Recycle(second);
        Assert.False(first.activeSelf || second.activeSelf);
        Assert.Equal((2, 0), (ViewOf("a/b").Count, ViewOf("a/b").ActiveCount));

        var again = PoolManager.GetOrCreate("a", "b");
        // The first object returned fills the first slot and the next get takes the lowest
        // occupied slot, so objects come out in the order they went in here.
        Assert.Same(first, again);
        Assert.True(again!.activeInHierarchy);
        // The ABAsset overload must reach the same pool as the two strings, or it would create a
        // third object.
        Assert.Same(second, PoolManager.GetOrCreate(new ABAsset("a", "b")));
        runtime_.Step();
        log_.AssertClean();
    }

    [Fact]
    public void AGetWithAParentMovesTheObjectUnderItWithItsTransformReset()
    {
        var holder = new SceneObject("Holder");
        // With the holder at x = 10, a zero local position cannot be mistaken for a kept world
        // position, which would give x = -10.
        holder.transform.localPosition = new Vector3(10, 0, 0);
        var obj = PoolManager.GetOrCreate("a", "b", holder.transform)!;
        Assert.Same(holder.transform, obj.transform.parent);
        Assert.Equal(Vector3.Zero, obj.transform.localPosition);

        PoolManager.Recycle(obj);
        // Returning moves the object from the holder back under the pool's container.
        Assert.Equal("pools(a/b)", obj.transform.parent!.sceneObject.name);
        Assert.Equal("a/b", PoolManager.GetOrCreatePool("a", "b").key);
    }

    [Fact]
    public void ObjectsWhoseNameMatchesNoPoolAreDestroyedOnReturn()
    {
        var renamed = PoolManager.GetOrCreate("a", "b")!;
        // The name is the only link from an object to its pool, so a renamed object can no longer
        // be matched.
        renamed.name = "Renamed";
        // This name has the form of a key, but no pool was made for it.
        var stranger = new SceneObject("a/x");
        PoolManager.Recycle(renamed);
        PoolManager.Recycle(stranger);
        PoolManager.Recycle(null);
        runtime_.Step();
        Assert.True(renamed.isDestroyed && stranger.isDestroyed);
        // The renamed object was destroyed and not stored, so its former pool has nothing idle.
        Assert.Equal(0, PoolManager.GetOrCreatePool("a", "b").count);
        log_.AssertClean();
    }

    [Fact]
    public void AMissingKeyOrTemplateGivesNullAndSaysSo()
    {
        // A get by key alone only looks up existing pools. The template a/b exists, but no
        // two-argument call has registered its pool yet.
        Assert.Null(PoolManager.GetOrCreate("a/b"));
        log_.AssertSingle(EnumLogLevel.ERROR, "pool manager not find pool by key a/b");
        log_.Clear();

        Assert.Null(PoolManager.GetOrCreate("a", "missing"));
        Assert.Equal(new[] { "[Error]:not find asset abname=a prefab_name=missing" }, log_.errors);
        // The failed get has registered the pool all the same, and the object it could not make is
        // not counted as out.
        var pool = PoolManager.GetOrCreatePool("a", "missing");
        Assert.Equal(0, pool.activeCount);
        Assert.Equal(0, ViewOf("a/missing").ActiveCount);
        // The key exists now, but the pool still has nothing to give.
        Assert.Null(PoolManager.GetOrCreate("a/missing"));
    }

    [Fact]
    public void ClearingOnePoolKeepsItRegisteredAndItMakesANewContainer()
    {
        var kept = PoolManager.GetOrCreate("a", "b")!;
        var other = PoolManager.GetOrCreate("a", "c")!;
        PoolManager.Recycle(kept);
        PoolManager.Recycle(other);
        // Kept by reference, because the replacement container will have the same name.
        var oldContainer = Container("a/b")!;

        PoolManager.Instance.Clear("a/b");
        // Clearing a key without a pool does nothing.
        PoolManager.Instance.Clear("no/pool");
        // The lookup by key alone succeeds only because the cleared pool is still registered.
        var fresh = PoolManager.GetOrCreate("a/b")!;
        runtime_.Step();
        Assert.True(oldContainer.isDestroyed && kept.isDestroyed);
        Assert.NotSame(kept, fresh);
        Assert.False(fresh.isDestroyed);
        Assert.Equal("pools(a/b)", fresh.transform.parent!.sceneObject.name);
        Assert.False(fresh.transform.parent.sceneObject.isDestroyed);
        Assert.Equal(1, ViewOf("a/b").ActiveCount);
        // Clearing a/b leaves the idle object of a/c in place.
        Assert.Same(other, PoolManager.GetOrCreate("a/c"));

        PoolManager.Instance.Clear();
        runtime_.Step();
        Assert.Null(Container("a/c"));
        // Clear without a key also drops the registrations, so the lookup by key now fails, unlike
        // after Clear("a/b").
        Assert.Null(PoolManager.GetOrCreate("a/c"));
        log_.Clear();
    }

    [Fact]
    public void WithoutARootThePoolsMakeTheirOwn()
    {
        // The static pool_root still refers to the destroyed transform here, so the next get has
        // to notice that and replace it.
        SceneObject.DestroyImmediate(PoolManager.pool_root!.sceneObject);
        var obj = PoolManager.GetOrCreate("a", "b")!;
        // The chain is object, container, root.
        Assert.Same(obj.transform.parent!.parent, PoolManager.pool_root);
        Assert.Equal("PoolRoot", PoolManager.pool_root!.sceneObject.name);
        Assert.False(PoolManager.pool_root.sceneObject.isDestroyed);
    }

    [Fact]
    public void IdleObjectsDestroyedWithTheirSceneAreNotHandedOut()
    {
        var obj = PoolManager.GetOrCreate("a", "b")!;
        PoolManager.Recycle(obj);
        // This destroys the container and the idle object with the root, while the pool still
        // holds its reference to that object.
        SceneObject.DestroyImmediate(PoolManager.pool_root!.sceneObject);
        var next = PoolManager.GetOrCreate("a", "b")!;
        Assert.NotSame(obj, next);
        Assert.False(next.isDestroyed || next.transform.parent!.sceneObject.isDestroyed);
    }
}

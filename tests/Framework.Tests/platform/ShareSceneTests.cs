/*
 * Drives SceneAssist, which shares additively loaded scenes by name and counts their holders.
 * LoadAsync adds a holder and UnloadAsync removes one; the engine's scene goes only when the count
 * reaches zero. Loading ends in a later frame, so tests step the host until a condition holds and
 * check the states in between. The scenes are small files in the temporary folder, found through a
 * replaced SceneLoader.findSceneFile, and unload events collect in unloaded_. Both hooks are
 * static and must be undone after each test.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>Shared additional scenes over real scene files read by the engine's scene loader.</summary>
public sealed class ShareSceneTests : PlatformTest
{
    /// <summary>
    /// Upper limit for RunUntil, so a load that never finishes fails its assertion instead of
    /// hanging the run.
    /// </summary>
    private const int Cap = 300;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the finder from before the
    /// replacement.
    /// </summary>
    private readonly Func<string, string?> saved_finder_ = SceneLoader.findSceneFile;
    private readonly List<string> unloaded_ = new();

    public ShareSceneTests()
    {
        foreach (var name in new[] { "Shop", "Map" })
            dir_.Write($"scenes/{name}.scene.json", $$"""
                { "name": "{{name}}", "objects": [ { "name": "{{name}}Root" }, { "name": "{{name}}Hidden", "active": false } ] }
                """);
        // Returning null for a name without a file is what makes the loader report it as missing.
        SceneLoader.findSceneFile = name =>
        {
            var file = Path.Combine(dir_.path, "scenes", name + ".scene.json");
            return File.Exists(file) ? file : null;
        };
        SceneLoader.sceneUnloaded += OnUnloaded;
    }

    /// <summary>
    /// The hooks come off before the base class disposes the host and the folder, so no later
    /// unload reaches this object and no lookup goes to a deleted folder.
    /// </summary>
    public override void Dispose()
    {
        SceneLoader.sceneUnloaded -= OnUnloaded;
        SceneLoader.findSceneFile = saved_finder_;
        base.Dispose();
    }

    private void OnUnloaded(Scene s) => unloaded_.Add(s.name);

    /// <summary>
    /// Asks for the instance at each use, because the base class resets it between tests.
    /// </summary>
    private static SceneAssist assist => SceneAssist.instance;

    private bool Loaded(string name) => SceneLoader.GetSceneByName(name) is not null;

    [Fact]
    public void ASharedSceneStaysUntilItsLastHolderUnloadsIt()
    {
        var calls = 0;
        var shop = assist.LoadAsync("Shop", EnumSceneLoadMode.ADDITIVE, false, () => calls++);
        Assert.False(shop.isLoaded);
        Assert.True(host_.RunUntil(() => shop.isLoaded, Cap));
        Assert.Equal((1, 1f), (calls, shop.loadProgress));
        Assert.Same(assist.GetScene("Shop"), shop.scene);
        // Additive: the scene the game was in stays the active one.
        Assert.NotEqual("Shop", SceneLoader.activeScene.name);

        // A second holder: the scene is loaded, so its callback runs at once.
        Assert.Same(shop, assist.LoadAsync("Shop", EnumSceneLoadMode.ADDITIVE, false, () => calls++));
        // The same record comes back with two holders, and the second callback has run without a
        // frame passing.
        Assert.Equal((2, 2), (calls, shop.referenceCount));

        assist.UnloadAsync("Shop");
        host_.Step(3);
        // One holder is left after the first unload, so the scene is still there three frames
        // later.
        Assert.True(shop.isLoaded && Loaded("Shop"));
        assist.UnloadAsync("Shop");
        // The record says unloaded at once, while the engine's own scene takes until a following
        // frame to go.
        Assert.False(shop.isLoaded);
        host_.Step(2);
        Assert.False(Loaded("Shop"));
        Assert.Equal(new[] { "Shop" }, unloaded_);

        // Nobody holds it now: a further unload changes nothing; it can be loaded again.
        assist.UnloadAsync("Shop");
        // The count stops at 0. If it fell to -1, the next load would only bring it back to 0 and
        // the scene would have no holder.
        Assert.Equal(0, shop.referenceCount);
        assist.LoadAsync("Shop", EnumSceneLoadMode.ADDITIVE, false, null);
        Assert.True(host_.RunUntil(() => shop.isLoaded, Cap));
        log_.AssertClean();
    }

    /// <summary>
    /// Both requests count as holders, but there is room for one waiting callback: the first is
    /// never called, and the count is still 2. The engine loads the scene once.
    /// </summary>
    [Fact]
    public void ASecondLoadWhileLoadingReplacesTheWaitingCallback()
    {
        var first = 0;
        var second = 0;
        var map = assist.LoadAsync("Map", EnumSceneLoadMode.ADDITIVE, false, () => first++);
        assist.LoadAsync("Map", EnumSceneLoadMode.ADDITIVE, false, () => second++);
        Assert.True(map.loadProgress < 1f);
        Assert.True(host_.RunUntil(() => map.isLoaded, Cap));
        host_.Step(3);
        Assert.Equal((0, 1, 2), (first, second, map.referenceCount));
        Assert.Single(runtime.scenes, s => s.name == "Map");
    }

    [Fact]
    public void ASceneLetGoWhileLoadingIsUnloadedWhenItArrivesAndNeverReportedLoaded()
    {
        var calls = 0;
        var map = assist.LoadAsync("Map", EnumSceneLoadMode.ADDITIVE, false, () => calls++);
        assist.UnloadAsync("Map");
        // Waits for the unload event, since isLoaded never turns true for a scene without holders.
        Assert.True(host_.RunUntil(() => unloaded_.Contains("Map"), Cap));
        host_.Step(3);
        Assert.Equal((false, 0), (map.isLoaded, calls));
        Assert.False(Loaded("Map"));
        Assert.Null(map.scene);

        // A holder that comes back while the load still runs keeps it.
        assist.UnloadAsync("Map");
        // The count goes 1, 0, 1 before any frame runs, so the arriving scene finds a holder and
        // stays. Only the callback of the last request is reported.
        map = assist.LoadAsync("Map", EnumSceneLoadMode.ADDITIVE, false, null);
        assist.UnloadAsync("Map");
        assist.LoadAsync("Map", EnumSceneLoadMode.ADDITIVE, false, () => calls++);
        Assert.True(host_.RunUntil(() => map.isLoaded, Cap));
        Assert.Equal(1, calls);
        log_.AssertClean();
    }

    [Fact]
    public void VisibilityAndTheActiveSceneFollowTheRootObjects()
    {
        // Passing true for the third argument makes the scene arrive with its root objects
        // switched off.
        var shop = assist.LoadAsync("Shop", EnumSceneLoadMode.ADDITIVE, true, null);
        Assert.True(host_.RunUntil(() => shop.isLoaded, Cap));
        var roots = shop.scene!.roots;
        Assert.All(roots, r => Assert.False(r.activeSelf));

        assist.SetVisible("Shop", true);
        // Showing the scene switches on both roots, even ShopHidden, which its file marks
        // inactive.
        Assert.All(roots, r => Assert.True(r.activeSelf));
        assist.SetVisible("Shop", false);
        Assert.All(roots, r => Assert.False(r.activeSelf));

        // The roots are still off here: a hidden scene can become the active one, and its objects
        // can still be found by name.
        assist.SetActive("Shop");
        Assert.Same(shop.scene, SceneLoader.activeScene);
        Assert.Equal("ShopRoot", SceneObject.FindInScenes("ShopRoot")!.name);

        // Names that were never loaded through it are left alone.
        assist.SetVisible("Nowhere", true);
        assist.SetActive("Nowhere");
        assist.UnloadAsync("Nowhere");
        Assert.Same(shop.scene, SceneLoader.activeScene);
    }

    [Fact]
    public void AnyUnloadedSceneMakesTheEngineDropUnusedAssets()
    {
        dir_.Write("Resources/Hello.txt", "hello");
        BuiltinResources.SetRoot(Path.Combine(dir_.path, "Resources"));
        // Reading the property creates the instance. The scene below is unloaded through
        // SceneLoader directly, so nothing else in this test would bring the assist into being.
        _ = assist;
        var before = BuiltinResources.Load<TextAsset>("Hello");
        // Shows that a loaded asset is cached, without which the different object at the end would
        // prove nothing.
        Assert.Same(before, BuiltinResources.Load<TextAsset>("Hello"));

        var scene = runtime.CreateScene("Other");
        SceneLoader.UnloadAsync(scene);
        host_.Step(2);
        Assert.Equal(new[] { "Other" }, unloaded_);
        // A new object means the cached one was dropped, although the test still holds a reference
        // to it.
        Assert.NotSame(before, BuiltinResources.Load<TextAsset>("Hello"));
    }

    [Fact]
    public void ASceneThatIsNotThereIsReportedAndNeverLoaded()
    {
        var calls = 0;
        // A missing scene still yields a record and no exception; the failure shows up as two
        // errors, one from the loader and one from the assist.
        var missing = assist.LoadAsync("Missing", EnumSceneLoadMode.ADDITIVE, false, () => calls++);
        host_.Step(3);
        Assert.Equal((false, 0), (missing.isLoaded, calls));
        Assert.Contains("scene 'Missing' cannot be loaded: there is no scene file of that name", log_.errors);
        Assert.Contains("[Error]:shared scene Missing failed to load", log_.errors);
    }
}

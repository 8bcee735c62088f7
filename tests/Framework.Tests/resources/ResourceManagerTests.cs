/*
 * Checks ResourceManager and two loaders against files written to a temporary folder, whose
 * subfolders act as bundles. The facade logs an error and yields null for missing assets, the
 * lenient ResourceLoader yields null, and ABResourceDirectLoader throws. Asynchronous results for
 * assets that exist arrive while the runtime is stepped, so those tests poll with a bounded loop.
 * The resource root, logger and manager instance are static and are set up anew for each test.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>The facade over a real built-in resources folder written into a temporary directory.</summary>
public class ResourceManagerTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());
    private readonly ResourceManager rm_;

    public ResourceManagerTests()
    {
        dir_.Write("ui/loadingui/Tips.txt", "hello");
        // The position is not zero, so the instantiate test can tell a reset transform from a
        // copied one.
        dir_.Write("ui/loadingui/Panel.object.json", """{ "name": "Panel", "position": [1, 2, 3], "children": [ { "name": "Label" } ] }""");
        // Creates a folder that holds nothing but a .meta file, which the strict loader must treat
        // as empty.
        dir_.Write("empty/.keep.meta", "");
        // The left two columns are red and the right two blue, matching the 2x2 sprites at x = 0
        // and x = 2.
        var png = TestPng.Encode(4, 2, (x, _) => x < 2 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255));
        const string atlas = """{ "texture": "icons.png", "sprites": [ { "name": "red", "x": 0, "y": 0, "w": 2, "h": 2 }, { "name": "blue", "x": 2, "y": 0, "w": 2, "h": 2 } ] }""";
        // The same atlas goes into two bundles, so "atlas/icons" and plain "icons" both resolve.
        foreach (var folder in new[] { "atlas", "icons" })
        {
            dir_.Write(folder + "/icons.png", png);
            dir_.Write(folder + "/icons.atlas.json", atlas);
        }
        BuiltinResources.SetRoot(dir_.path);
        LogSystem.logger = new EngineLogger();
        ResourceManager.ResetForTests();
        // Fetched after the reset, so the tests do not hold an instance from before it.
        rm_ = ResourceManager.instance;
    }

    public void Dispose()
    {
        runtime_.Dispose();
        BuiltinResources.SetRoot(null);
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
        dir_.Dispose();
    }

    [Fact]
    public void MissingAssetLogsBothErrorsAndCallsBackOnceWithNull()
    {
        var calls = new List<TextAsset?>();
        rm_.LoadAssetAsync<TextAsset>("ui/loadingui", "Missing", calls.Add);
        // The built-in loader knows at once that nothing is there, so the callback runs inside the call.
        Assert.Single(calls);
        Assert.Null(calls[0]);
        Assert.Equal(new[]
        {
            "[Error]:load ui/loadingui Missing failed!",
            "[Error]:load ui/loadingui Missing can't convert to TextAsset!",
        }, log_.errors);
    }

    [Fact]
    public void FoundAssetArrivesAfterTheWorkerAndCachedAssetAtOnce()
    {
        TextAsset? first = null;
        rm_.LoadAssetAsync<TextAsset>("ui/loadingui", "Tips", a => first = a);
        // An asset that exists is not delivered inside the call, unlike a missing one.
        Assert.Null(first);
        var waited = 0;
        // Sleep gives the worker time and Step lets the result come through. The limit of 200
        // rounds makes a lost callback fail the test instead of hanging it.
        while (first is null && waited++ < 200)
        {
            Thread.Sleep(2);
            runtime_.Step();
        }
        Assert.Equal("hello", first!.text);

        TextAsset? second = null;
        // The lower-case name finds the same cached object, and the callback has run by the time
        // the call returns.
        rm_.LoadAssetAsync<TextAsset>("ui/loadingui", "tips", a => second = a);
        Assert.Same(first, second);
        log_.AssertClean();
    }

    [Fact]
    public void InstantiateCopiesTheTemplateWithAnIdentityTransform()
    {
        var parent = new SceneObject("parent");
        var copy = rm_.Instantiate("ui/loadingui", "Panel", parent.transform)!;
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(System.Numerics.Vector3.Zero, copy.transform.localPosition);
        Assert.NotNull(copy.Find("Label"));

        Assert.Null(rm_.Instantiate("ui/loadingui", "Nope", null));
        Assert.Equal("[Error]:not find asset abname=ui/loadingui prefab_name=Nope", Assert.Single(log_.errors));
    }

    [Fact]
    public void InstantiateAsyncReportsAMissingTemplateAndCallsBack()
    {
        // Starts out non-null, so the null check proves that the callback really passed null.
        SceneObject? result = new SceneObject("sentinel");
        var called = 0;
        rm_.InstantiateAsync("ui/loadingui", "Nope", null, o => { result = o; called++; });
        Assert.Equal(1, called);
        Assert.Null(result);
        Assert.Equal("[Error]:InstantiateAsync failed, not find asset ui/loadingui-Nope", Assert.Single(log_.errors));
    }

    [Fact]
    public void LenientLoaderHandsOutOneCompletedProgressPerBundleName()
    {
        var loader = new ResourceLoader();
        var a = loader.LoadABAsync("anything");
        Assert.True(a.isDone);
        // The progress is cached per bundle name until UnloadAB drops it; the next load then makes
        // a new one.
        Assert.Same(a, loader.LoadABAsync("anything"));
        loader.UnloadAB("anything");
        Assert.NotSame(a, loader.LoadABAsync("anything"));
        // The lenient loader answers a missing asset with null, where the strict one throws.
        Assert.Null(loader.LoadAsset<TextAsset>("ui/loadingui", "Missing"));
    }

    [Fact]
    public void StrictLoaderThrowsForMissingBundlesAndAssets()
    {
        var loader = new ABResourceDirectLoader();
        Assert.True(loader.LoadABAsync("ui/loadingui").isDone);
        Assert.Equal("load ab failed, ab empty not found or empty!",
            Assert.Throws<InvalidOperationException>(() => loader.LoadABAsync("empty")).Message);
        Assert.Equal("load asset failed, not find asset ui/loadingui/Missing",
            Assert.Throws<InvalidOperationException>(() => loader.LoadAsset<TextAsset>("ui/loadingui", "Missing")).Message);
        // The asynchronous load throws from the call itself and not later through its progress.
        Assert.Equal("load asset failed, not find asset ui/loadingui/Missing",
            Assert.Throws<InvalidOperationException>(() => loader.LoadAssetAsync("ui/loadingui", "Missing", typeof(TextAsset))).Message);
        Assert.Equal("hello", loader.LoadAsset<TextAsset>("ui/loadingui", "Tips")!.text);
    }

    [Fact]
    public void UnloadUnusedAssetLogsAndForwards()
    {
        rm_.UnloadUnusedAsset();
        Assert.Contains("[Info]:==============tmp: on unload unused asset!", log_.messages);
    }

    [Theory]
    [InlineData("atlas/icons", "blue")]   // bundle "atlas", atlas "icons"
    [InlineData("icons", "red")]          // no "/": bundle and atlas are both "icons"
    public void TwoArgumentLoadSpriteSplitsTheAtlasPath(string path, string sprite)
    {
        // The first argument holds bundle and atlas together; without a slash, the one name serves
        // as both.
        Assert.Equal(sprite, rm_.LoadSprite(path, sprite)!.name);
        log_.AssertClean();
    }

    [Fact]
    public void MissingAtlasAndMissingSpriteAreReported()
    {
        // The three-argument form takes bundle, atlas and sprite separately. With the atlas
        // missing, only the atlas is reported.
        Assert.Null(rm_.LoadSprite("atlas", "none", "red"));
        Assert.Equal("[Error]:not find atlas abname=atlas prefab_name=none", Assert.Single(log_.errors));

        Sprite? got = null;
        var calls = 0;
        // The atlas exists but has no "green", so the failure shows only once the atlas has been
        // loaded.
        rm_.LoadAtlasSpriteAsync("atlas", "icons", "green", s => { got = s; calls++; });
        // Waits on the call counter, because got is null both before the callback and after a
        // failed one.
        for (var i = 0; i < 200 && calls == 0; i++) { Thread.Sleep(2); runtime_.Step(); }
        Assert.Equal(1, calls);
        Assert.Null(got);
        Assert.Contains("[Error]:not find sprite green in atlas atlas/icons", log_.errors);
    }
}

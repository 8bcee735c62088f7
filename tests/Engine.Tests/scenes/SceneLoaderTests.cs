/*
 * Loads, activates and unloads scenes through SceneLoader, using JSON scene files written to a
 * temporary folder. The constructor points the loader's static file finder at that folder and
 * listens for unload notices; Dispose puts both back. Loads finish only while the host is stepped,
 * so Load runs frames until the operation is done. Tests then compare the runtime's scenes, the
 * unload notices and the events noted by Probe components.
 */
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>Scenes by name from real scene files, loaded on a worker and built on the main thread.</summary>
public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// Upper limit for RunUntil, so a load that does not finish fails the test instead of hanging
    /// it.
    /// </summary>
    private const int Cap = 300;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the finder from before the
    /// test replaces it.
    /// </summary>
    private readonly Func<string, string?> saved_finder_ = SceneLoader.findSceneFile;
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();
    private readonly HeadlessHost host_ = new();
    private readonly List<string> unloaded_ = new();

    /// <summary>
    /// Scene files name this type, so the loader creates the instances and the test has no
    /// reference to them. The event list is static for that reason, and has to be cleared before
    /// each test.
    /// </summary>
    private sealed class Probe : Component
    {
        public static readonly List<string> events = new();

        protected override void OnStart() => events.Add("start " + sceneObject.name);

        protected override void OnDestroy() => events.Add("destroy " + sceneObject.name);
    }

    public SceneLoaderTests()
    {
        Probe.events.Clear();
        foreach (var name in new[] { "Title", "Level", "Hud" })
            dir_.Write($"{name}.scene.json", $$"""
                { "name": "file {{name}}", "objects": [ { "name": "{{name}}Root", "components": [ { "type": "{{typeof(Probe).FullName}}" } ] } ] }
                """);
        dir_.Write("Broken.scene.json", "{ not json");
        // Null is the answer for a name without a file, which the loader reports as a missing
        // scene.
        SceneLoader.findSceneFile = name => File.Exists(Path.Combine(dir_.path, name + ".scene.json")) ? Path.Combine(dir_.path, name + ".scene.json") : null;
        SceneLoader.sceneUnloaded += OnUnloaded;
    }

    public void Dispose()
    {
        // Unsubscribed first, so scenes that go away with the host add nothing to the list. The
        // folder goes last, after the host that reads from it.
        SceneLoader.sceneUnloaded -= OnUnloaded;
        SceneLoader.findSceneFile = saved_finder_;
        host_.Dispose();
        log_.Dispose();
        dir_.Dispose();
    }

    private void OnUnloaded(Scene s) => unloaded_.Add(s.name);

    /// <summary>
    /// For loads that should succeed. The operation must still be open right after the call, even
    /// for a tiny file, and must end with a progress of exactly 1 and a scene.
    /// </summary>
    private Scene Load(string name, EnumSceneLoadMode mode)
    {
        var op = SceneLoader.LoadAsync(name, mode);
        Assert.False(op.isDone);
        Assert.True(host_.RunUntil(() => op.isDone, Cap));
        Assert.Equal(1f, op.progress);
        return op.scene!;
    }

    private string[] SceneNames() => host_.runtime.scenes.Select(s => s.name).ToArray();

    [Fact]
    public void ASingleLoadReplacesEverySceneButTheObjectsKeptAcrossLoads()
    {
        var keeper = new SceneObject("Keeper");
        // Moves the object out of the host's first scene, Untitled, whose unloading would
        // otherwise destroy it.
        SceneLoader.KeepAcrossLoads(keeper);
        var title = Load("Title", EnumSceneLoadMode.SINGLE);
        Assert.Equal(new[] { "Untitled" }, unloaded_);
        unloaded_.Clear();
        Assert.Equal("Title", title.name);
        Assert.Same(title, SceneLoader.activeScene);
        // One more frame gives the new scene's components their OnStart; the exact list shows that
        // it ran once.
        host_.Step();
        Assert.Equal(new[] { "start TitleRoot" }, Probe.events);

        var level = Load("Level", EnumSceneLoadMode.SINGLE);
        // The kept objects live in a scene of their own, which stays listed ahead of the newly
        // loaded one.
        Assert.Equal(new[] { SceneLoader.KeptSceneName, "Level" }, SceneNames());
        Assert.Equal(new[] { "Title" }, unloaded_);
        Assert.Same(level, SceneLoader.activeScene);
        Assert.False(title.isLoaded);
        Assert.Contains("Title", unloaded_);
        Assert.Contains("destroy TitleRoot", Probe.events);
        Assert.False(keeper.isDestroyed);
        Assert.True(SceneLoader.IsKeptAcrossLoads(keeper));
        Assert.Same(level, SceneLoader.GetSceneByName("Level"));
        log_.AssertClean();
    }

    [Fact]
    public void AnAdditiveLoadJoinsTheScenesAndLeavesTheActiveOne()
    {
        var level = Load("Level", EnumSceneLoadMode.SINGLE);
        unloaded_.Clear();
        var hud = Load("Hud", EnumSceneLoadMode.ADDITIVE);
        Assert.Same(level, SceneLoader.activeScene);
        Assert.Equal(new[] { "HudRoot" }, hud.roots.Select(r => r.name));
        Assert.NotNull(SceneObject.FindInScenes("LevelRoot"));

        // Hud is made active on purpose, so that unloading it must hand the active role back to
        // Level.
        Assert.True(SceneLoader.SetActiveScene(hud));
        Assert.Same(hud, SceneLoader.activeScene);

        var op = SceneLoader.UnloadAsync("Hud")!;
        // Unloading comes in the next frame, with its notice.
        Assert.True(hud.isLoaded);
        host_.Step();
        Assert.True(op.isDone);
        Assert.False(hud.isLoaded);
        Assert.Equal(new[] { "Hud" }, unloaded_);
        Assert.Same(level, SceneLoader.activeScene);
        // Once unloaded, a scene can no longer be made active, and unloading it by name again
        // gives null instead of an operation.
        Assert.False(SceneLoader.SetActiveScene(hud));
        Assert.Null(SceneLoader.UnloadAsync("Hud"));
        log_.AssertClean();
    }

    [Theory]
    [InlineData("Nowhere", "scene 'Nowhere' cannot be loaded: there is no scene file of that name")]
    [InlineData("", "scene '' cannot be loaded: there is no scene file of that name")]
    [InlineData("Broken", "scene 'Broken' could not be loaded")]
    public void AMissingOrBrokenSceneIsReportedAndLeavesTheLoadedOnes(string name, string error)
    {
        var level = Load("Level", EnumSceneLoadMode.SINGLE);
        unloaded_.Clear();
        // A single load would replace Level on success. Here the operation still completes, but
        // with a null scene, and Level stays loaded with no unload notice.
        var op = SceneLoader.LoadAsync(name, EnumSceneLoadMode.SINGLE);
        Assert.True(host_.RunUntil(() => op.isDone, Cap));
        Assert.Null(op.scene);
        Assert.True(level.isLoaded);
        Assert.Empty(unloaded_);
        // Compared by its beginning, which leaves room for details after the fixed text.
        Assert.Contains(log_.errors, e => e.StartsWith(error, StringComparison.Ordinal));
    }

    [Fact]
    public void UnloadingUnusedAssetsDropsTheCachedBuiltInOnes()
    {
        var root = Path.Combine(dir_.path, "Resources");
        dir_.Write("Resources/Note.txt", "n");
        BuiltinResources.SetRoot(root);
        try
        {
            var before = BuiltinResources.Load<TextAsset>("Note");
            var op = SceneLoader.UnloadUnusedAssets();
            host_.Step();
            Assert.True(op.isDone);
            // A different instance means the asset was read again. The reference held in `before`
            // does not keep the old one in the cache.
            Assert.NotSame(before, BuiltinResources.Load<TextAsset>("Note"));
        }
        finally
        {
            // The root is static state, so it is reset even when an assertion fails; later tests
            // would otherwise look in a deleted folder.
            BuiltinResources.SetRoot(null);
        }
    }
}

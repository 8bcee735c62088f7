/*
 * Drives ResourcePreloader step by step against a back end whose loads finish only when the test
 * calls Finish. Preload issues the first request, and each Tick lets the preloader take in new
 * progress and move on to the next asset, so every test alternates between changing a load and
 * ticking. The recorded request names and load objects share their order, which lets a test pick
 * the load behind a given request by index.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

public class ResourcePreloaderTests : IDisposable
{
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose() => runtime_.Dispose();

    /// <summary>A back end that records the order of requests and finishes each one by hand.</summary>
    private sealed class ManualLoader : IResourceLoader
    {
        public readonly List<string> requested = new();
        public readonly List<ManualLoad> loads = new();

        public sealed class ManualLoad(EngineObject loaded) : IAssetLoadProgress
        {
            private CompletedEvent completed_;
            public bool isDone { get; private set; }
            public int totalTask => 1;
            public int completeTask => isDone ? 1 : 0;
            public float progress { get; set; }
            /// <summary>
            /// The asset stays null until Finish, so a reader that takes it too early gets nothing.
            /// </summary>
            public EngineObject? asset => isDone ? loaded : null;
            public event Action<IActionProgress> completed { add => completed_.Add(value); remove => completed_.Remove(value); }
            /// <summary>
            /// State is set before the event is raised, so a handler that reads isDone or asset
            /// already sees the finished load.
            /// </summary>
            public void Finish() { isDone = true; progress = 1; completed_.Raise(this); }
        }

        public IAssetLoadProgress LoadAssetAsync(string ab, string asset, Type t)
        {
            requested.Add(asset);
            var load = new ManualLoad(new TextAsset(asset, []));
            loads.Add(load);
            return load;
        }

        public T? LoadAsset<T>(string abname, string asset) where T : EngineObject => null;
        public IActionProgress LoadABAsync(string ab) => throw new NotSupportedException();
        public void UnloadAB(string ab) { }
        public void UnloadUnusedAsset() { }
    }

    [Fact]
    public void LoadsFromTheEndOfTheListOneAtATimeAndCompletesOnce()
    {
        var loader = new ManualLoader();
        var pre = new ResourcePreloader(loader);
        var completions = 0;
        pre.Preload([new ABAsset("b", "A"), new ABAsset("b", "B"), new ABAsset("b", "C")], () => completions++);
        Assert.Equal(new[] { "C" }, loader.requested);

        loader.loads[0].progress = 0.5f;
        pre.Tick();
        // One of three loads is half done, so the batch stands at (0 + 0.5) / 3, about 0.167.
        Assert.Equal(0.5f / 3f, pre.progress, 5);
        loader.loads[0].Finish();
        pre.Tick();
        Assert.Equal(new[] { "C", "B" }, loader.requested);
        loader.loads[1].Finish();
        pre.Tick();
        loader.loads[2].Finish();
        pre.Tick();
        Assert.Equal(new[] { "C", "B", "A" }, loader.requested);
        Assert.True(pre.isDone);
        Assert.Equal(1, completions);
        Assert.Equal(3, pre.references.Count);
        // A further tick after the end must not run the callback a second time.
        pre.Tick();
        Assert.Equal(1, completions);
    }

    [Fact]
    public void EmptyBatchCompletesAtOnceAndASecondBatchCountsFromZero()
    {
        var loader = new ManualLoader();
        var pre = new ResourcePreloader(loader);
        var done = 0;
        pre.Preload([], () => done++);
        Assert.True(pre.isDone);
        Assert.Equal(1, done);

        pre.Preload([new ABAsset("b", "X")], null);
        loader.loads[0].Finish();
        pre.Tick();
        pre.Preload([new ABAsset("b", "Y")], null);
        loader.loads[1].progress = 0.5f;
        pre.Tick();
        // Had the finished X still counted, the result would be (1 + 0.5) / 2 = 0.75 rather than
        // 0.5.
        Assert.Equal(0.5f, pre.progress, 5);
    }
}

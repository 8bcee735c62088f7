using BenchmarkDotNet.Attributes;
using engine;

namespace bench;

/// <summary>
/// Creating N root scene objects with one per-frame component and destroying them at the end of a
/// frame, and the same for a scene unload; beside them, the same objects as children of one root.
/// The time per object should not grow with N.
/// </summary>
[MemoryDiagnoser]
public class SceneCreateBench
{
    private sealed class Spinner : Component
    {
        public float angle;

        protected override void OnUpdate() => angle += GameTime.deltaTime;
    }

    [Params(1_000, 10_000, 100_000)]
    public int objects;

    private EngineRuntime runtime_ = null!;
    private SceneObject[] made_ = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetConsole(TextWriter.Null);
        runtime_ = new EngineRuntime(new ManualClock());
        made_ = new SceneObject[objects];
    }

    [GlobalCleanup]
    public void Cleanup() => runtime_.Dispose();

    [Benchmark(Baseline = true)]
    public void ChildrenCreatedAndDestroyed()
    {
        var parent = new SceneObject("parent");
        for (var i = 0; i < objects; i++)
        {
            var o = SceneObject.CreateDetached("o");
            o.AddComponent<Spinner>();
            o.transform.SetParent(parent.transform);
        }
        runtime_.Step();
        SceneObject.Destroy(parent);
        runtime_.Step();
    }

    [Benchmark]
    public void RootsCreatedAndDestroyed()
    {
        for (var i = 0; i < objects; i++)
        {
            var o = new SceneObject("o");
            o.AddComponent<Spinner>();
            made_[i] = o;
        }
        runtime_.Step();
        for (var i = 0; i < objects; i++) SceneObject.Destroy(made_[i]);
        runtime_.Step();
    }

    [Benchmark]
    public void RootsCreatedAndUnloaded()
    {
        var scene = runtime_.CreateScene("Level");
        var previous = runtime_.activeScene;
        runtime_.activeScene = scene;
        for (var i = 0; i < objects; i++) new SceneObject("o").AddComponent<Spinner>();
        runtime_.Step();
        runtime_.activeScene = previous;
        runtime_.UnloadScene(scene);
    }
}

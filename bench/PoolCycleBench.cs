using BenchmarkDotNet.Attributes;
using engine;
using ostrum;

namespace bench;

/// <summary>
/// 10,000 get/recycle cycles of a pooled scene object through the pool manager, in steady state
/// (the pool's slot already exists): the time per batch and the bytes it allocates (the goal is none).
/// </summary>
[MemoryDiagnoser]
public class PoolCycleBench
{
    private const int Cycles = 10_000;

    private EngineRuntime? runtime_;
    private string? resources_;

    [GlobalSetup]
    public void Setup()
    {
        resources_ = Path.Combine(Path.GetTempPath(), "ostrum-bench-pool-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(resources_, "fx"));
        File.WriteAllText(Path.Combine(resources_, "fx", "Spark.object.json"),
            """{ "name": "Spark", "children": [ { "name": "Glow" }, { "name": "Trail" } ] }""");
        BuiltinResources.SetRoot(resources_);
        runtime_ = new EngineRuntime(new ManualClock());
        PoolManager.pool_root = new SceneObject("PoolRoot").transform;
        PoolManager.Recycle(PoolManager.GetOrCreate("fx", "Spark"));
        runtime_.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PoolManager.Instance.Clear();
        runtime_?.Dispose();
        BuiltinResources.SetRoot(null);
        if (resources_ is not null) Directory.Delete(resources_, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = Cycles)]
    public void GetAndRecycle()
    {
        for (var i = 0; i < Cycles; i++) PoolManager.Recycle(PoolManager.GetOrCreate("fx", "Spark"));
    }
}

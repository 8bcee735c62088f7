using engine;
using ostrum;
using testkit;

namespace tests;

/// <summary>
/// A runtime on the manual clock (quarter-second frames) with effect templates in a temporary
/// built-in resources folder: "fx/Spark", a particle burst, and "fx/Ring", a plain object.
/// </summary>
internal sealed class EffectScene : IDisposable
{
    public const double Frame = 0.25;

    public readonly TempDir dir = new();
    public readonly LogCapture log = new();
    public readonly EngineRuntime runtime = new(new ManualClock());

    public EffectScene()
    {
        LogSystem.logger = new EngineLogger();
        ResourceManager.ResetForTests();
        PoolManager.ResetForTests();
        EffectManager.ResetForTests();
        BuiltinResources.SetRoot(dir.path);
        dir.Write("fx/Spark.object.json", """
            { "name": "Spark", "components": [ { "type": "ParticleSystem", "fields": {
              "emissionRate": 0, "startLifetime": { "min": 100, "max": 100 }, "bursts": [ { "time": 0, "count": 5 } ] } } ] }
            """);
        dir.Write("fx/Ring.object.json", """{ "name": "Ring" }""");
    }

    public void Step(int frames = 1) => runtime.Step(frames, Frame);

    public float time => (float)runtime.time.time;

    public void Dispose()
    {
        EffectManager.ResetForTests();
        runtime.Dispose();
        PoolManager.ResetForTests();
        ResourceManager.ResetForTests();
        BuiltinResources.SetRoot(null);
        LogSystem.logger = new ConsoleLogger();
        log.Dispose();
        dir.Dispose();
    }
}

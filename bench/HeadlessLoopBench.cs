/*
 * Setup fills a headless host with objects that each add the frame's delta time to an angle, and
 * the benchmark then steps that host one frame per call.
 */
using BenchmarkDotNet.Attributes;
using engine;

namespace bench;

/// <summary>One frame of the headless loop with 1,000 scene objects, each with one trivial per-frame component.</summary>
[MemoryDiagnoser]
public class HeadlessLoopBench
{
    private sealed class Spinner : Component
    {
        public float angle;

        protected override void OnUpdate() => angle += GameTime.deltaTime;
    }

    private HeadlessHost host_ = null!;

    [Params(1000)]
    public int objects;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetConsole(TextWriter.Null);
        host_ = new HeadlessHost();
        for (var i = 0; i < objects; i++) new SceneObject("o" + i).AddComponent<Spinner>();
        // Ten frames run here untimed, so work done only in the first frames stays out of the
        // figure.
        host_.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host_.Dispose();

    [Benchmark(Description = "one frame")]
    public void Frame() => host_.Step();
}

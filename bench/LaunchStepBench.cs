using System.Numerics;
using BenchmarkDotNet.Attributes;
using engine;
using ostrum;

namespace bench;

/// <summary>
/// One frame of 10,000 objects in flight on parabolas, each moved, turned along its path and checked
/// for arrival by its launcher: the time per frame and the bytes it allocates (the goal is none).
/// Flights are long enough never to end during a run.
/// </summary>
[MemoryDiagnoser]
public class LaunchStepBench
{
    [Params(10_000)]
    public int launched;

    private EngineRuntime? runtime_;
    private ManualClock? clock_;

    [GlobalSetup]
    public void Setup()
    {
        clock_ = new ManualClock();
        runtime_ = new EngineRuntime(clock_);
        for (var i = 0; i < launched; i++)
        {
            var o = new SceneObject("Ball" + i);
            o.transform.position = new Vector3(i % 100, 0, i / 100);
            var launcher = o.AddComponent<ParapolaLauncher>();
            // A target a million units away at speed 1: the flight outlasts any run.
            launcher.LaunchByHorSpeed(new Vector3(1e6f, 0, i), 1f + i % 7);
        }
        runtime_.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime_?.Dispose();

    [Benchmark]
    public void StepOneFrame()
    {
        clock_!.Advance(1.0 / 60.0);
        // Nothing else is in the scene, so the frame's cost is the launchers' updates.
        runtime_!.RunFrame();
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using engine;

namespace bench;

/// <summary>
/// One frame of the tween engine with N running tweens (scale, move and value tweens, a third each),
/// ticked at frame pace: the time per frame and the bytes it allocates (the goal is none).
/// Tweens are long enough never to finish during a run.
/// </summary>
[MemoryDiagnoser]
public class TweenTickBench
{
    [Params(1_000, 10_000, 100_000)]
    public int tweens;

    private EngineRuntime? runtime_;
    private ManualClock? clock_;
    private float sink_;

    [GlobalSetup]
    public void Setup()
    {
        clock_ = new ManualClock();
        runtime_ = new EngineRuntime(clock_);
        for (var i = 0; i < tweens; i++)
        {
            var t = SceneObject.CreateDetached("T" + i).transform;
            switch (i % 3)
            {
                case 0: Tweens.Scale(t, new Vector3(2), 1e6f).SetEase(EnumEase.QUART_OUT); break;
                case 1: Tweens.Move(t, new Vector3(5, 1, 0), 1e6f).SetEase(EnumEase.QUAD_IN); break;
                default: Tweens.Value(() => sink_, v => sink_ = v, 100f, 1e6f, t).SetUnscaled(); break;
            }
        }
        runtime_.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime_?.Dispose();

    [Benchmark]
    public void TickOneFrame()
    {
        clock_!.Advance(1.0 / 60.0);
        // The scene is empty, so the frame's cost is the tween pass.
        runtime_!.RunFrame();
    }
}

using BenchmarkDotNet.Attributes;
using engine;
using ostrum;

namespace bench;

/// <summary>
/// The developer frame-rate display for one frame: its own recorder counting the frame and its
/// label queued and drawn (into the headless recorder), in a frame loop with nothing else in it.
/// The time per frame and the bytes it allocates (the goal is none). The text itself is remade
/// once per display interval; that refresh is measured on its own.
/// </summary>
[MemoryDiagnoser]
public class FpsFrameBench
{
    private EngineRuntime? runtime_;
    private ManualClock? clock_;
    private FpsDrawer? drawer_;

    [GlobalSetup]
    public void Setup()
    {
        clock_ = new ManualClock();
        runtime_ = new EngineRuntime(clock_) { renderer = new FrameRenderer(new DrawRecorder(), static () => (1280, 720)) };
        drawer_ = new SceneObject("Main").AddComponent<FpsDrawer>();
        drawer_.isAutoCreateRecorder = true;
        drawer_.isShow = true;
        clock_.Advance(1.0 / 60.0);
        runtime_.RunFrame();
        drawer_.recorder!.Start();
        clock_.Advance(2.0);
        runtime_.RunFrame();
        // From here on every frame counts and draws; the text stays until the next interval.
        drawer_.updateInterval = 1e9f;
    }

    [GlobalCleanup]
    public void Cleanup() => runtime_?.Dispose();

    [Benchmark]
    public void RecordAndDisplayOneFrame()
    {
        clock_!.Advance(1.0 / 60.0);
        runtime_!.RunFrame();
    }

    [Benchmark]
    public string RefreshTheText() => drawer_!.recorder!.ToString();
}

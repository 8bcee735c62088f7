using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace bench;

/// <summary>
/// The window's frames of <see cref="PlayFrameBench"/> paced as the window host paces them, one
/// every 1/60 s: each measured iteration is one frame, started when the last frame's 1/60 s is
/// over (the wait is the untimed iteration setup), so the figure is a frame's cost as players meet
/// it, with the caches and clocks of a machine that idles between frames. Run under Xvfb or on a desktop.
/// </summary>
[MemoryDiagnoser]
// A full collection between frames would leave each frame with caches no player's frame has.
[GcForce(false)]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 60, iterationCount: 600, invocationCount: 1)]
public class PlayPacedFrameBench
{
    private PlayScreenGame game_ = null!;
    private readonly Stopwatch pace_ = Stopwatch.StartNew();
    private double last_start_;

    [GlobalSetup(Target = nameof(TitleFrame))]
    public void SetupTitle() => game_ = new PlayScreenGame(window: true, play: false);

    [GlobalSetup(Target = nameof(PlayFrame))]
    public void SetupPlay() => game_ = new PlayScreenGame(window: true, play: true);

    [GlobalCleanup]
    public void Cleanup() => game_.Dispose();

    // Waits out the rest of the last frame's 1/60 s, sleeping as the window host does.
    [IterationSetup]
    public void WaitForTheFrame()
    {
        while (pace_.Elapsed.TotalSeconds - last_start_ < PlayScreenGame.Frame60 - 0.0005) Thread.Sleep(1);
        last_start_ = pace_.Elapsed.TotalSeconds;
    }

    [Benchmark(Baseline = true)]
    public void TitleFrame() => game_.Frame();

    [Benchmark]
    public void PlayFrame() => game_.PlayFrame();
}

using BenchmarkDotNet.Attributes;

namespace bench;

/// <summary>
/// One host frame of the sample game's play screen with everything on: level 1's targets and HUD
/// with its countdown, the creature's behaviour tree walking it about, the title theme playing, the
/// player holding a throw aimed (the flight's dots drawn each frame) and a burst of sparks with its
/// crackle and a camera shake once a second, as hits make them. Against it, a frame of the title
/// screen the game shows before (its spinning models, the panels, the Lua tick). Headless, frames
/// are recorded as draw calls on the silent audio device; in a window (run under Xvfb, or on a
/// desktop) Raylib draws them and the sounds go to the audio device. The game clock moves 1/60 s a
/// frame, as at the 60 frames a second players see, while the frames run back to back, so the
/// figure is the frame's cost without the wait (<see cref="PlayPacedFrameBench"/> paces them).
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBench
{
    [Params("headless", "window")]
    public string host = "headless";

    private PlayScreenGame game_ = null!;

    [GlobalSetup(Target = nameof(TitleFrame))]
    public void SetupTitle() => game_ = new PlayScreenGame(host == "window", play: false);

    [GlobalSetup(Target = nameof(PlayFrame))]
    public void SetupPlay() => game_ = new PlayScreenGame(host == "window", play: true);

    [GlobalSetup(Target = nameof(PlayFrameNotAiming))]
    public void SetupPlayNotAiming() => game_ = new PlayScreenGame(host == "window", play: true, aim: false);

    [GlobalCleanup]
    public void Cleanup() => game_.Dispose();

    [Benchmark(Baseline = true)]
    public void TitleFrame() => game_.Frame();

    [Benchmark]
    public void PlayFrame() => game_.PlayFrame();

    /// <summary>The same with no throw aimed: what is left when the flight's dots are not drawn.</summary>
    [Benchmark]
    public void PlayFrameNotAiming() => game_.PlayFrame();
}

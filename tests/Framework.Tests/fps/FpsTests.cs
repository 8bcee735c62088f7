/*
 * Drives the frame-rate classes frame by frame: FpsRecorder measures, FpsAdapter picks a quality
 * level from the measured average, and FpsDrawer and FpsCounter show rates on screen. A headless
 * host advances the clock, and Run pairs each host step with one tick of the object under test.
 * Quality level and preferences are static state that the adapter reads and writes, so the
 * constructor sets both before a test creates an adapter, and Dispose restores them.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>
/// Frame-rate measuring and quality adaptation on the manual clock. Frame lengths are powers of
/// two (1/16 s, 1/32 s), so the rates come out exact.
/// </summary>
public sealed class FpsTests : IDisposable
{
    private const double At16 = 1.0 / 16, At32 = 1.0 / 32;

    private readonly PreferencesStore saved_store_ = PreferencesStore.instance;
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();
    private readonly HeadlessHost host_ = new();

    public FpsTests()
    {
        // A store in the temporary folder keeps saved levels out of the real one. It must be in
        // place before an FpsAdapter is created, because a new adapter looks for a saved level.
        PreferencesStore.instance = PreferencesStore.Open(Path.Combine(dir_.path, "preferences.json"));
        GraphicsQuality.level = 2;
        host_.frameDelta = At16;
    }

    public void Dispose()
    {
        host_.Dispose();
        GraphicsQuality.level = GraphicsQuality.DefaultLevel;
        // The store is swapped back before the folder that holds its file is disposed.
        PreferencesStore.instance = saved_store_;
        log_.Dispose();
        dir_.Dispose();
    }

    /// <summary>
    /// The host steps first so that the tick sees the new frame's time. The delta stays set
    /// afterwards and applies to later direct steps.
    /// </summary>
    private void Run(Action tick, int frames, double delta)
    {
        host_.frameDelta = delta;
        for (var i = 0; i < frames; i++)
        {
            host_.Step();
            tick();
        }
    }

    /// <summary>
    /// Three phases for level 2, each with a range of averages and the level it leads to. The upper
    /// bound is exclusive: 16 falls in 0 to 32 and gives level 1, while 32 falls in the second
    /// range and gives 2. The last range would hold both, so it matters that the first match wins.
    /// </summary>
    private static FpsAdapter TwoPhaseAdapter()
    {
        var adapter = new FpsAdapter();
        adapter.Set(2, 0, 32, 1);
        adapter.Set(2, 32, 61, 2);
        adapter.Set(2, 0, 61, 0);
        return adapter;
    }

    [Theory]
    [InlineData(At16, 1, true)]
    [InlineData(At32, 2, false)]
    public void TheFirstPhaseThatHoldsTheAverageChoosesTheLevel(double frame, int level, bool changed)
    {
        var adapter = TwoPhaseAdapter();
        var raised = 0;
        adapter.onAdapted = () => raised++;
        Assert.Equal((2, false), (adapter.curLv, adapter.isAdapted));
        host_.Step();
        adapter.AnalyzeStart(4);
        // Stops one frame short of the window: 4 s is 64 frames at 1/16 s or 128 at 1/32 s, so 63
        // or 127 run here and the last one follows below.
        Run(adapter.Tick, (int)Math.Round(4 / frame) - 1, frame);
        Assert.True(adapter.isAnalysing);
        Run(adapter.Tick, 1, frame);

        Assert.False(adapter.isAnalysing);
        Assert.Equal((float)(1 / frame), adapter.recorder.avg);
        Assert.Equal((level, level), (adapter.curLv, GraphicsQuality.level));
        // At 32 frames a second the choice is the current level 2, so no callback is raised and
        // nothing is saved.
        Assert.Equal(changed ? 1 : 0, raised);
        Assert.Equal(changed, PreferencesStore.instance.HasKey(FpsAdapter.ADAPT_LV_KEY));
        if (changed) Assert.Equal(level, PreferencesStore.instance.GetInt(FpsAdapter.ADAPT_LV_KEY));
        // The window is over: the recorder rests and further ticks change nothing.
        Assert.True(adapter.recorder.isPaused);
        // At this rate a further analysis from level 2 would choose 1, so an unchanged level shows
        // that none is running.
        Run(adapter.Tick, 100, At16);
        Assert.Equal(level, adapter.curLv);
    }

    [Fact]
    public void ASavedLevelIsWhereTheNextStartBegins()
    {
        PreferencesStore.instance.SetInt(FpsAdapter.ADAPT_LV_KEY, 1);
        var adapter = new FpsAdapter();
        // The saved level wins over the 2 set in the constructor and is applied to the graphics
        // quality at once.
        Assert.Equal((1, 1, true), (adapter.curLv, GraphicsQuality.level, adapter.isAdapted));

        // No phase for level 1: nothing changes, whatever the rate.
        adapter.Set(2, 0, 100, 3);
        adapter.AnalyzeStart(1);
        // 40 frames of 1/32 s make 1.25 s, enough to complete the 1 s window.
        Run(adapter.Tick, 40, At32);
        Assert.Equal((1, 1), (adapter.curLv, GraphicsQuality.level));
    }

    [Fact]
    public void ASecondAnalysisMeasuresAgainFromScratch()
    {
        var adapter = TwoPhaseAdapter();
        // The second analysis starts from level 1 and needs a phase for it; its average of 16 lies
        // in 0 to 20 and leads to level 0.
        adapter.Set(1, 0, 20, 0);
        host_.Step();
        adapter.AnalyzeStart(2);
        Run(adapter.Tick, 32, At16);
        Assert.Equal(1, adapter.curLv);

        adapter.AnalyzeStart(2);
        Assert.False(adapter.recorder.isPaused);
        Run(adapter.Tick, 32, At16);
        Assert.Equal((false, 0, 0), (adapter.isAnalysing, adapter.curLv, GraphicsQuality.level));
        Assert.Equal(16f, adapter.recorder.avg);
    }

    [Fact]
    public void APausedAnalysisDoesNotCountTheTimeItRests()
    {
        var adapter = TwoPhaseAdapter();
        host_.Step();
        adapter.AnalyzeStart(2);
        Run(adapter.Tick, 32, At32);
        adapter.AnalyzePause();
        // 12.5 s of rest at the slower rate. If they counted, the average would be about 264 /
        // 14.5 = 18 instead of 64 / 2 = 32, and the level would drop to 1.
        Run(adapter.Tick, 200, At16);
        adapter.AnalyzeResume();
        Assert.True(adapter.isAnalysing);
        Run(adapter.Tick, 32, At32);
        Assert.Equal((32f, 2), (adapter.recorder.avg, adapter.curLv));
    }

    [Fact]
    public void APauseDoesNotBringARecomputationAtResume()
    {
        var recorder = new FpsRecorder(0.5f);
        host_.Step();
        recorder.Start();
        // 8 frames of 1/16 s fill the 0.5 s interval exactly, which brings the first computed
        // rate.
        Run(recorder.Tick, 8, At16);
        Assert.Equal(16f, recorder.fps);
        // These 4 frames fill 0.125 s of the next interval. With 1 and then 11 frames after the
        // rest, 16 frames of 1/32 s complete it.
        Run(recorder.Tick, 4, At32);
        recorder.Pause();
        host_.frameDelta = 5;
        host_.Step();
        recorder.Tick();
        recorder.Resume();
        Run(recorder.Tick, 1, At32);
        // Still the first value: the 5 s of rest are not part of the interval.
        Assert.Equal((16f, 16f, 16f), (recorder.fps, recorder.min, recorder.max));
        Run(recorder.Tick, 11, At32);
        Assert.Equal((32f, 16f, 32f), (recorder.fps, recorder.min, recorder.max));
    }

    [Fact]
    public void AResumeWithoutAPauseChangesNothing()
    {
        var recorder = new FpsRecorder(0.5f);
        host_.Step();
        // Moves the clock well past zero before Start, so a Resume that reckoned a rest from a
        // pause time of zero would distort the interval.
        host_.Step(15);
        recorder.Start();
        Run(recorder.Tick, 4, At16);
        recorder.Resume();
        Run(recorder.Tick, 3, At16);
        // Seven ticks make 0.4375 s, just short of the interval; the eighth completes it.
        Assert.Equal(0f, recorder.fps);
        Run(recorder.Tick, 1, At16);
        Assert.Equal(16f, recorder.fps);
    }

    [Fact]
    public void FramesWhileTheGameStandsStillAreNotCounted()
    {
        var recorder = new FpsRecorder(0.5f);
        host_.Step();
        recorder.Start();
        Run(recorder.Tick, 16, At32);
        GameTime.timeScale = 0;
        // Frames pass here but game time does not. Counting them would give 532 frames in 1 s
        // instead of 32.
        Run(recorder.Tick, 500, At32);
        GameTime.timeScale = 1;
        Run(recorder.Tick, 16, At32);
        Assert.Equal((32f, 32f, 32f, 1f), (recorder.avg, recorder.max, recorder.fps, recorder.totalSec));
    }

    [Fact]
    public void ARecorderThatNeverTickedKeepsItsAverageAtZero()
    {
        var recorder = new FpsRecorder(0.5f);
        Run(() => { }, 30, At16);
        recorder.Start();
        Run(() => { }, 30, At16);
        // Asked for a rate with no counted frame or time, the recorder must answer zero; dividing
        // 0 by 0 would put NaN in the text.
        recorder.CalcFrameRate();
        Assert.Equal((0f, 0f, 0f, 0f), (recorder.avg, recorder.fps, recorder.min, recorder.max));
        Assert.Equal("0.0\nmin:0.0\nmax0.0\navg:0.0", recorder.ToString());
    }

    /// <summary>
    /// The prefix is S when stopped, P when paused and absent while recording. Stop clears the
    /// range and the average but keeps the last rate, so the first text still begins with 16.0.
    /// </summary>
    [Theory]
    [InlineData(false, false, "S16.0\nmin:0.0\nmax0.0\navg:0.0")]
    [InlineData(true, true, "P16.0\nmin:16.0\nmax16.0\navg:16.0")]
    [InlineData(true, false, "16.0\nmin:16.0\nmax16.0\navg:16.0")]
    public void TheTextShowsTheRateWithItsStateAndTheRange(bool recording, bool paused, string text)
    {
        var recorder = new FpsRecorder(0.5f);
        host_.Step();
        recorder.Start();
        Run(recorder.Tick, 8, At16);
        if (!recording) recorder.Stop();
        if (paused) recorder.Pause();
        Assert.Equal(text, recorder.ToString());
    }

    [Fact]
    public void TheTextRoundsTheRateToOneDecimal()
    {
        var recorder = new FpsRecorder(1f);
        host_.Step();
        recorder.Start();
        // 59.96 frames a second: the current rate is 59.96 (from frames over their time).
        Run(recorder.Tick, 1499, 1.0 / 59.96);
        recorder.Pause();
        Assert.InRange(recorder.fps, 59.9f, 60f);
        Assert.StartsWith("P60.0\n", recorder.ToString());
    }

    [Fact]
    public void TheDeveloperDisplayShowsItsRecorderInRedAtTheTopLeft()
    {
        var drawer = new SceneObject("Main").AddComponent<FpsDrawer>();
        drawer.isAutoCreateRecorder = true;
        drawer.isShow = true;
        Assert.Same(drawer, FpsDrawer.instance);
        host_.frameDelta = At16;
        host_.Step();
        Assert.NotNull(drawer.recorder);
        Assert.True(drawer.isAutoCreated);
        // The drawer creates its recorder but leaves it stopped; starting it is up to the caller.
        Assert.False(drawer.recorder!.isRecording);
        var label = Label();
        Assert.Equal("-", label.text);
        Assert.Equal((new RectF(10, 70, 150, 100), ColorF.red, 30f), (label.rect, label.color, label.fontSize));
        // Bold: drawn twice, a pixel apart.
        Assert.Equal(new RectF(11, 70, 150, 100), host_.drawCalls.Single(c => c.text == "-" && c.rect != label.rect).rect);
        // With the earlier step this makes 16 frames, or 1 s, by which time the text has been
        // refreshed from the "-" placeholder.
        host_.Step(15);
        Assert.StartsWith("S0.0\n", Label().text);

        drawer.recorder.Start();
        host_.Step(32);
        Assert.Equal("16.0\nmin:16.0\nmax16.0\navg:16.0", Label().text);
        Assert.Equal(drawer.text, Label().text);

        drawer.isShow = false;
        host_.Step();
        Assert.DoesNotContain(host_.drawCalls, c => c.kind == EnumDrawKind.Text);

        // A recorder given to it is someone else's to tick.
        var other = new FpsRecorder(0.5f);
        drawer.recorder = other;
        drawer.isShow = true;
        other.Start();
        host_.Step(32);
        Assert.Equal((false, 0f), (drawer.isAutoCreated, other.totalSec));
        drawer.Reset();
        // Reset stops the assigned recorder as well, although the drawer did not create it.
        Assert.False(other.isRecording);
    }

    [Fact]
    public void TheCounterShowsRealFramesPerSecond()
    {
        var counter = new SceneObject("Counter").AddComponent<FpsCounter>();
        counter.isShow = true;
        host_.frameDelta = At32;
        // 40 frames of 1/32 s are 1.25 s of real time.
        host_.Step(40);
        Assert.Equal((32f, "32.0"), (counter.fps, counter.text));
        counter.RestartCount();
        Assert.Equal((new RectF(20, 20, 150, 100), "32.0"), (Label().rect, Label().text));
        // Game time stopped does not stop real frames.
        GameTime.timeScale = 0;
        host_.Step(40);
        Assert.Equal(32f, counter.fps);
        log_.AssertClean();
    }

    /// <summary>
    /// The last text call is the unshifted copy of a bold label, as the copy one pixel to the right
    /// is drawn before it. Last throws when no text was drawn, so hidden labels are checked with
    /// DoesNotContain instead.
    /// </summary>
    private DrawCall Label() => host_.drawCalls.Last(c => c.kind == EnumDrawKind.Text);
}

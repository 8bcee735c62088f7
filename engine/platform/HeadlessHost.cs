namespace engine;

/// <summary>
/// The frame loop with no window, no GPU and no audio device: a manual clock, stepping N frames,
/// running until a condition (always with a frame cap), and the log of what happened. Game teams
/// test their content with it the way the engine's own tests do.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<LogLine> log_ = new();
    private readonly object log_lock_ = new();

    public readonly record struct LogLine(EnumLogLevel level, string message);

    public HeadlessHost(double frameDelta = 1.0 / 60.0)
    {
        this.frameDelta = frameDelta;
        clock = new ManualClock();
        EngineLog.captured += Capture;
        runtime = new EngineRuntime(clock);
        recorder = new DrawRecorder();
        runtime.renderer = new FrameRenderer(recorder, () => (screenWidth, screenHeight));
    }

    /// <summary>What the last frame would have drawn.</summary>
    public DrawRecorder recorder { get; }

    public IReadOnlyList<DrawCall> drawCalls => recorder.calls;

    /// <summary>The pretend screen size the UI lays out against.</summary>
    public int screenWidth { get; set; } = 1280;

    public int screenHeight { get; set; } = 720;

    /// <summary>Queues a click (press and release) at a screen point, Y down as a window reports it.</summary>
    public void Click(System.Numerics.Vector2 screenPoint) => PointerInput.InjectClick(screenPoint);

    public ManualClock clock { get; }

    public EngineRuntime runtime { get; }

    /// <summary>Length of one stepped frame in seconds of the manual clock.</summary>
    public double frameDelta { get; set; }

    /// <summary>Every message the engine log received while this host ran.</summary>
    public IReadOnlyList<LogLine> log
    {
        get
        {
            lock (log_lock_) return log_.ToArray();
        }
    }

    public IEnumerable<string> errors => log.Where(l => l.level == EnumLogLevel.ERROR).Select(l => l.message);

    public bool LogContains(string text) => log.Any(l => l.message.Contains(text, StringComparison.Ordinal));

    public void ClearLog()
    {
        lock (log_lock_) log_.Clear();
    }

    public void Step(int frames = 1) => runtime.Step(frames, frameDelta);

    /// <summary>Steps until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            // Frames here cost microseconds; give background loads a moment so the cap counts frames of real progress.
            if (BackgroundWork.inFlight > 0) Thread.Sleep(1);
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Runs until the background work in flight (worker threads) has reported back and nothing new
    /// has started for a few frames (queued loads start from a frame's update), within a frame cap.
    /// </summary>
    public bool RunUntilIdle(int maxFrames = 600)
    {
        const int quietFrames = 5;
        var quiet = 0;
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            if (runtime.dispatcher.pendingCount == 0 && BackgroundWork.inFlight == 0)
            {
                if (++quiet >= quietFrames) return true;
            }
            else
            {
                quiet = 0;
                Thread.Sleep(1);
            }
        }
        return false;
    }

    public Scene LoadBuiltinScene(string path) => SceneFiles.LoadBuiltinScene(runtime, path);

    private void Capture(EnumLogLevel level, string message)
    {
        lock (log_lock_) log_.Add(new LogLine(level, message));
    }

    public void Dispose()
    {
        runtime.Dispose();
        EngineLog.captured -= Capture;
    }
}

using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace bench;

/// <summary>
/// The game's release build opening its window, drawing its first frame and exiting, against a minimal Raylib-cs
/// program that does the same (opens a window, clears it for one frame, closes it), published the same way. Both are
/// whole processes. Needs a display: run under xvfb-run -a -s "-screen 0 1280x720x24".
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class StartupWindowBench
{
    private const string MinimalWindow = """
        using Raylib_cs;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Minimal");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
        """;

    private StartupPrograms programs_ = null!;
    private string game_ = "";
    private string minimal_ = "";
    private string data_ = "";

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the window start-up benchmark needs a display: run it under xvfb-run -a");
        programs_ = new StartupPrograms();
        game_ = programs_.PublishGame();
        minimal_ = programs_.PublishProgram("MinimalWindow", MinimalWindow, ("Raylib-cs", "7.0.2"));
        data_ = Path.Combine(programs_.folder, "data");
    }

    [GlobalCleanup]
    public void Cleanup() => programs_.Dispose();

    [Benchmark(Baseline = true)]
    public void MinimalRaylibWindow() => StartupPrograms.Run(minimal_, "");

    [Benchmark]
    public void FirstWindowFrame() => StartupPrograms.Run(game_, $"--frames 1 --data-root \"{data_}\"");
}

using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace bench;

/// <summary>
/// The game's release build (self-contained, ReadyToRun, as the README builds it) running its start
/// scene to the first headless frame and exiting, against an empty program published the same way.
/// Both are whole processes, so the figures include the runtime's own start.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class StartupBench
{
    private StartupPrograms programs_ = null!;
    private string game_ = "";
    private string empty_ = "";
    private string data_ = "";

    [GlobalSetup]
    public void Setup()
    {
        programs_ = new StartupPrograms();
        game_ = programs_.PublishGame();
        empty_ = programs_.PublishProgram("Empty", "return 0;\n");
        data_ = Path.Combine(programs_.folder, "data");
    }

    [GlobalCleanup]
    public void Cleanup() => programs_.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyProgram() => StartupPrograms.Run(empty_, "");

    [Benchmark]
    public void FirstHeadlessFrame() => StartupPrograms.Run(game_, $"--headless --frames 1 --data-root \"{data_}\"");
}

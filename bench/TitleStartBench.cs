using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using engine;

namespace bench;

/// <summary>
/// The game's release build (self-contained, ReadyToRun, as the README builds it) started as a whole
/// process by a returning player, until it reports its title screen shown: headless, and in a
/// window (under Xvfb, or on a desktop) with the loading bar's hold of two real seconds in it,
/// against an empty program published the same way. The game is ended once the title shows; that
/// is not timed.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10, invocationCount: 1)]
public class TitleStartBench
{
    private const string Shown = "title screen shown";

    private StartupPrograms programs_ = null!;
    private string game_ = "";
    private string empty_ = "";
    private string data_ = "";
    private Process? running_;

    [GlobalSetup]
    public void Setup()
    {
        programs_ = new StartupPrograms();
        game_ = programs_.PublishGame();
        empty_ = programs_.PublishProgram("Empty", "return 0;\n");
        data_ = Path.Combine(programs_.folder, "data");
        Directory.CreateDirectory(data_);
        // A returning player: the intro was seen, so the title is the first screen.
        AppPaths.SetUserFolder(data_);
        PreferencesStore.instance = PreferencesStore.Open(AppPaths.preferencesFile);
        ReturningPlayer.Save();
        AppPaths.SetUserFolder(null);
    }

    [GlobalCleanup]
    public void Cleanup() => programs_.Dispose();

    [IterationCleanup]
    public void EndGame()
    {
        if (running_ is null) return;
        try
        {
            running_.Kill(entireProcessTree: true);
            running_.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        running_.Dispose();
        running_ = null;
    }

    [Benchmark(Baseline = true)]
    public void EmptyProgram() => StartupPrograms.Run(empty_, "");

    [Benchmark]
    public void TitleHeadless() => UntilTitle($"--headless --frames 100000 --data-root \"{data_}\"");

    [Benchmark]
    public void TitleInWindow() => UntilTitle($"--data-root \"{data_}\"");

    private void UntilTitle(string args)
    {
        var psi = new ProcessStartInfo(game_, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        running_ = Process.Start(psi)!;
        running_.ErrorDataReceived += (_, _) => { };
        running_.BeginErrorReadLine();
        var seen = new List<string>();
        while (running_.StandardOutput.ReadLine() is { } line)
        {
            if (line.Contains(Shown, StringComparison.Ordinal)) return;
            seen.Add(line);
        }
        throw new InvalidOperationException($"the game ended before its title showed:\n{string.Join("\n", seen.TakeLast(20))}");
    }
}

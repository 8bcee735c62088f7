using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using testkit;

namespace bench;

/// <summary>
/// The game's release build (self-contained, ReadyToRun, as the README builds it) running its start
/// scene to the first headless frame and exiting, against an empty program published the same way.
/// Both are whole processes, so the figures include the runtime's own start.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class StartupBench
{
    private TempDir dir_ = null!;
    private string game_ = "";
    private string empty_ = "";
    private string data_ = "";

    [GlobalSetup]
    public void Setup()
    {
        dir_ = new TempDir();
        game_ = Publish(Path.Combine(Repo.root, "host"), "game", "ostrum");
        var project = Path.Combine(dir_.path, "empty-src");
        Directory.CreateDirectory(project);
        File.WriteAllText(Path.Combine(project, "Empty.csproj"),
            "<Project Sdk=\"Microsoft.NET.Sdk\"><PropertyGroup><OutputType>Exe</OutputType>" +
            "<TargetFramework>net10.0</TargetFramework></PropertyGroup></Project>");
        File.WriteAllText(Path.Combine(project, "Program.cs"), "return 0;\n");
        empty_ = Publish(project, "empty", "Empty");
        data_ = Path.Combine(dir_.path, "data");
    }

    private string Publish(string project, string name, string exe)
    {
        var output = Path.Combine(dir_.path, name);
        Run("dotnet", $"publish \"{project}\" -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o \"{output}\" -v q");
        return Path.Combine(output, exe);
    }

    private static void Run(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {args} failed ({p.ExitCode}): {output.Result}{errors}");
    }

    [GlobalCleanup]
    public void Cleanup() => dir_.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyProgram() => Run(empty_, "");

    [Benchmark]
    public void FirstHeadlessFrame() => Run(game_, $"--headless --frames 1 --data-root \"{data_}\"");
}

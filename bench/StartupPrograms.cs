using System.Diagnostics;
using testkit;

namespace bench;

/// <summary>
/// Programs published as the README builds the game (self-contained, ReadyToRun) and run as whole processes,
/// for the start-up benchmarks: the game itself and small programs written on the spot as baselines.
/// </summary>
public sealed class StartupPrograms : IDisposable
{
    private readonly TempDir dir_ = new();

    public string folder => dir_.path;

    /// <summary>The game's release build; the path of its executable.</summary>
    public string PublishGame() => Publish(Path.Combine(Repo.root, "host"), "game", "ostrum");

    /// <summary>
    /// A program of one source file, with the given package references (name, version); the path of its executable.
    /// </summary>
    public string PublishProgram(string name, string source, params (string name, string version)[] packages)
    {
        var project = Path.Combine(dir_.path, name + "-src");
        Directory.CreateDirectory(project);
        var references = string.Concat(packages.Select(p => $"<PackageReference Include=\"{p.name}\" Version=\"{p.version}\" />"));
        File.WriteAllText(Path.Combine(project, name + ".csproj"),
            "<Project Sdk=\"Microsoft.NET.Sdk\"><PropertyGroup><OutputType>Exe</OutputType>" +
            "<TargetFramework>net10.0</TargetFramework></PropertyGroup>" +
            $"<ItemGroup>{references}</ItemGroup></Project>");
        File.WriteAllText(Path.Combine(project, "Program.cs"), source);
        return Publish(project, name, name);
    }

    private string Publish(string project, string name, string exe)
    {
        var output = Path.Combine(dir_.path, name);
        Run("dotnet", $"publish \"{project}\" -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o \"{output}\" -v q");
        return Path.Combine(output, exe);
    }

    /// <summary>Runs a program to its end; a failure throws with what it printed.</summary>
    public static void Run(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {args} failed ({p.ExitCode}): {output.Result}{errors}");
    }

    public void Dispose() => dir_.Dispose();
}

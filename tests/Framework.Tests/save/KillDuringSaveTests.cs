/*
 * Tests that saving survives a process being killed at any point. Each run starts the child on the
 * same store file, waits for its "ready" line, lets it save for a random time and kills it; the
 * test then reopens the store and checks that every part carries one and the same round number.
 * The highest round known to be on disk is carried from run to run and may never go down.
 * RunAndKill returns what the child reported, while ReadConsistentRound returns what the store
 * really holds.
 */
using System.Diagnostics;
using System.Globalization;
using engine;
using ostrum;
using Xunit;
using Xunit.Abstractions;

namespace tests;

/// <summary>
/// A child process saves in a loop and is killed at random moments; each time the store must
/// reopen whole, with a state no older than the last round the child reported on disk.
/// </summary>
public sealed class KillDuringSaveTests : PrefsFixture
{
    private const int Kills = 30;
    // The shape of what the child (tests/SaveKiller) saves each round.
    private const string NodeKey = "kill_test";
    /// <summary>
    /// These two counts must match what the child writes, or the consistency check fails.
    /// </summary>
    private const int LooseEntries = 50;
    private const int Copies = 400;

    private readonly ITestOutputHelper output_;

    public KillDuringSaveTests(ITestOutputHelper output) => output_ = output;

    [Fact]
    public void KilledSavesLeaveACompleteStateAndLoseNothingEarlier()
    {
        var killer = SaveKillerDll();
        var seed = Environment.TickCount;
        // Printed so that a failing run's sequence of delays can be repeated, though process
        // timing still varies.
        output_.WriteLine("seed " + seed.ToString(CultureInfo.InvariantCulture));
        var random = new Random(seed);
        var acknowledged = 0;
        var killedMidRound = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            // The upper bound is exclusive, so the child runs for 20 to 299 ms after it is ready.
            var (ready, lastSaved) = RunAndKill(killer, TimeSpan.FromMilliseconds(random.Next(20, 300)));
            // The child starts from what the last run left.
            Assert.True(ready >= acknowledged, $"run {kill} started from round {ready}, but round {acknowledged} was on disk");
            // A child killed before its first save reports 0, which must not lower the known
            // round.
            acknowledged = Math.Max(acknowledged, lastSaved);

            // Cleared first, so that any error found below comes from this reopen.
            log.Clear();
            Reopen();
            Assert.Empty(log.errors);
            var round = ReadConsistentRound();
            Assert.True(round >= acknowledged, $"after kill {kill} the store holds round {round}, but round {acknowledged} was on disk");
            if (round > lastSaved) killedMidRound++;
            // The store may be ahead of the last report; the next child must start from at least
            // this round.
            acknowledged = round;
        }
        Assert.True(acknowledged > 0, "the child never saved");
        output_.WriteLine("files left: " + string.Join(", ", Directory.GetFiles(dir.path).Select(Path.GetFileName)));
        output_.WriteLine($"last round {acknowledged}; {killedMidRound} kills came after a write reached the disk but before it was reported");
    }

    /// <summary>The round of the save node, after checking that every loose entry holds the same one.</summary>
    private static int ReadConsistentRound()
    {
        if (!EncryptPrefs.HasKey(NodeKey))
        {
            // Loose entries without the node would be a half-written first save, so the store must
            // be entirely empty.
            Assert.Equal(0, store.count);
            return 0;
        }
        using var record = System.Text.Json.JsonDocument.Parse(EncryptPrefs.GetString(NodeKey, ""));
        var round = record.RootElement.GetProperty("round").GetInt32();
        var copies = record.RootElement.GetProperty("copies").EnumerateArray().Select(c => c.GetInt32()).ToArray();
        Assert.Equal(Copies, copies.Length);
        // A mix of two rounds, among the copies or between them and the loose entries, means the
        // store holds parts of different saves.
        Assert.All(copies, c => Assert.Equal(round, c));
        for (var i = 0; i < LooseEntries; i++) Assert.Equal(round, EncryptPrefs.GetInt("loose" + i, -1));
        return round;
    }

    private (int ready, int lastSaved) RunAndKill(string dll, TimeSpan after)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(file);
        psi.ArgumentList.Add(TestKey);
        psi.ArgumentList.Add(TestIV);
        using var p = Process.Start(psi)!;
        var ready = -1;
        var lastSaved = 0;
        // The output handler runs on another thread, so both numbers are written and read under
        // this lock.
        var gate = new object();
        var readySeen = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the output stream.
            if (e.Data is null) return;
            lock (gate)
            {
                if (e.Data.StartsWith("ready ", StringComparison.Ordinal))
                {
                    ready = int.Parse(e.Data[6..], CultureInfo.InvariantCulture);
                    readySeen.Set();
                }
                else if (e.Data.StartsWith("saved ", StringComparison.Ordinal)) lastSaved = int.Parse(e.Data[6..], CultureInfo.InvariantCulture);
            }
        };
        p.BeginOutputReadLine();
        // Read in the background so the child cannot block on a full error pipe.
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // The delay starts only once the child is ready, so slow startup does not use up its
            // saving time.
            Assert.True(readySeen.Wait(TimeSpan.FromSeconds(30)), "the child did not start: " + (stderr.IsCompleted ? stderr.Result : ""));
            Thread.Sleep(after);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            Assert.True(p.WaitForExit(30_000), "the killed child did not exit");
        }
        // The wait with a timeout does not guarantee that redirected output has been handled. This
        // one does, so a last "saved" line is not missed.
        p.WaitForExit();
        lock (gate) return (ready, lastSaved);
    }

    /// <summary>The built child, from the same configuration as this test assembly; built first when missing.</summary>
    private static string SaveKillerDll()
    {
        var baseDir = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(baseDir).Parent!.Parent!.Name;
        // Walks up from the test output to the folder holding the solution file; reaching the
        // drive root without it leaves null and fails the assertion.
        var root = new DirectoryInfo(baseDir);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Ostrum.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var project = Path.Combine(root!.FullName, "tests", "SaveKiller");
        var dll = Path.Combine(project, "bin", configuration, "net10.0", "SaveKiller.dll");
        if (!File.Exists(dll))
        {
            using var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", configuration, "-v", "q"]) { RedirectStandardOutput = true })!;
            // Draining the output before waiting keeps the build from blocking on a full pipe.
            build.StandardOutput.ReadToEnd();
            Assert.True(build.WaitForExit(300_000) && build.ExitCode == 0, "building the SaveKiller child failed");
        }
        return dll;
    }
}

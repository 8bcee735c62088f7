/*
 * Checks that the host, the log file and the preferences store keep going when the disk refuses
 * writes, and catch up once it accepts them. SmallDisk supplies the folder: Fill makes writes fail
 * and Free lets them succeed again. The first test runs the whole game as a process, while the
 * other two work in process on the static EngineLog and PreferencesStore.instance, which Dispose
 * closes or puts back.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>A disk that is full or cannot be written costs log lines and unsaved writes, never the game.</summary>
public sealed class FullDiskTests : IDisposable
{
    private const string Key = "MDEyMzQ1Njc4OWFiY2RlZmdoaWprbG1u";
    private const string IV = "cXJzdHV2d3h5ejAxMjM0NQ==";

    private readonly PreferencesStore saved_store_ = PreferencesStore.instance;
    private readonly LogCapture log_ = new();
    private readonly SmallDisk disk_ = new();

    public void Dispose()
    {
        // The log file lies on the small disk, and a file system with an open file on it cannot be
        // unmounted, so it is closed before disk_ is disposed.
        EngineLog.CloseFile();
        PreferencesStore.instance = saved_store_;
        EncryptPrefs.SetKey("", "");
        log_.Dispose();
        disk_.Dispose();
    }

    [Fact]
    public async Task TheGameStartsThreeTimesOnASmallDataRootWithoutCrashing()
    {
        // The starts share one data root, so the second and third also meet whatever the earlier
        // ones managed to leave there.
        for (var start = 1; start <= 3; start++)
        {
            var (code, output) = await HostProcess.RunAsync("--headless", "--frames", "60", "--data-root", disk_.path);
            Assert.True(code == 0, $"start {start} exited with {code}:\n{output}");
            Assert.DoesNotContain("Unhandled exception", output);
            Assert.DoesNotContain("the game stopped", output);
            Assert.Contains("Lua main started", output);
        }
    }

    [Fact]
    public void LogLinesAreDroppedAndSaidOnceUntilTheFileCanBeWrittenAgain()
    {
        disk_.Fill();
        var path = Path.Combine(disk_.path, "logs", "ostrum.log");
        EngineLog.OpenFile(path);

        EngineLog.Log("first");
        EngineLog.Log("second");
        disk_.Free();
        EngineLog.Log("third");
        EngineLog.CloseFile();

        var problem = $"the log file {path} cannot be written (";
        // Two lines are lost but one error is expected. The reason between the brackets comes from
        // the system and varies, so just the text around it is matched.
        Assert.Single(log_.errors, m => m.StartsWith(problem, StringComparison.Ordinal) && m.EndsWith("); log lines are dropped until it can", StringComparison.Ordinal));
        var lines = File.ReadAllLines(path);
        // "first" and "second" are gone; the notice that counts them comes ahead of "third", which
        // makes two lines.
        Assert.Equal(2, lines.Length);
        Assert.Contains("[warning] 2 log line(s) were dropped: ", lines[0]);
        Assert.EndsWith(" third", lines[1]);
    }

    /// <summary>A saved value that cannot reach the disk stays in memory, and a later save writes it.</summary>
    private sealed class Progress : PureData
    {
        public int level;
    }

    private sealed class Node : SavedData
    {
        public readonly Progress data = new();

        public Node() : base("progress")
        {
            isAutoFlush = true;
            isAutoSave = true;
            autoFlushSec = 1;
            autoSaveSec = 1;
            SetData(data);
        }

        public void Reach(int level)
        {
            // level is a plain field and signals nothing when it changes, so SetDirty has to
            // follow for the value to be saved.
            data.level = level;
            SetDirty();
        }
    }

    [Fact]
    public void AFailedSaveReportsOnceKeepsTheValuesAndALaterSaveWritesThem()
    {
        var file = Path.Combine(disk_.path, "preferences.json");
        PreferencesStore.instance = PreferencesStore.Open(file);
        EncryptPrefs.SetKey(Key, IV);
        // isSaveDirty is static and may carry over from earlier work, so pending saves are dealt
        // with before the node exists. This call must not create the file, because its absence is
        // checked below.
        SavedData.Save();
        using var runtime = new EngineRuntime(new ManualClock());
        var node = new Node();
        disk_.Fill();

        node.Reach(7);
        // Twenty steps of 0.25 seconds make 5 seconds against flush and save intervals of 1
        // second, enough for repeated attempts, yet one error is allowed.
        for (var frame = 0; frame < 20; frame++)
        {
            runtime.Step(1, 0.25);
            node.Tick();
        }
        Assert.Equal(7, node.data.level);
        Assert.True(SavedData.isSaveDirty);
        Assert.False(File.Exists(file));
        Assert.Single(log_.errors, m => m.StartsWith($"preferences could not be saved to {file} (", StringComparison.Ordinal));

        disk_.Free();
        // Stops as soon as the save succeeds, or after 8 steps (2 seconds); the assertion after
        // the loop tells the two apart.
        for (var frame = 0; frame < 8 && SavedData.isSaveDirty; frame++)
        {
            runtime.Step(1, 0.25);
            node.Tick();
        }
        Assert.False(SavedData.isSaveDirty);
        Assert.Contains($"preferences saved to {file} again", log_.messages);
        // A newly opened store and a new node show that 7 comes from the file and not from memory.
        PreferencesStore.instance = PreferencesStore.Open(file);
        var reread = new Node();
        reread.Load();
        Assert.Equal(7, reread.data.level);
        // The failed writes left no partial copy behind.
        Assert.False(File.Exists(file + ".tmp"));
    }
}

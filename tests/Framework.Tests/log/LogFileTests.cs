/*
 * Checks size-based rotation, first on LogFile directly and then through EngineLog, along with the
 * time stamps EngineLog puts on its lines. The tests write under a temporary directory and read
 * the files back. EngineLog's file is static state, so Dispose closes it before the directory is
 * removed.
 */
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>The engine log's file: stamped lines, rotated by size with a few older files kept.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly LogTap log_ = new();

    public void Dispose()
    {
        // Also runs after tests that closed the file themselves or never opened one, so CloseFile
        // has to accept both.
        EngineLog.CloseFile();
        log_.Dispose();
        dir_.Dispose();
    }

    /// <summary>
    /// The "logs" folder does not exist at first; except where a test creates it, opening the log
    /// has to.
    /// </summary>
    private string LogPath => Path.Combine(dir_.path, "logs", "ostrum.log");

    private static string[] LinesOf(string path) => File.ReadAllLines(path);

    [Fact]
    public void TheFileRotatesAtItsSizeKeepingTheNewestLinesWhole()
    {
        const long max = 300;
        using var file = new LogFile(LogPath, max, keptFiles: 2);
        for (var i = 0; i < 40; i++) Assert.True(file.WriteLine($"line {i:D2} " + new string('x', 20)));

        var current = LogPath;
        var first = Path.Combine(dir_.path, "logs", "ostrum.1.log");
        var second = Path.Combine(dir_.path, "logs", "ostrum.2.log");
        Assert.Equal(new[] { "ostrum.1.log", "ostrum.2.log", "ostrum.log" },
            Directory.GetFiles(Path.GetDirectoryName(LogPath)!).Select(Path.GetFileName).Order().ToArray());
        // The LogFile is still open here, so these reads also need each line to be on disk without
        // waiting for Dispose.
        foreach (var path in new[] { current, first, second })
        {
            Assert.InRange(new FileInfo(path).Length, 1, max);
            Assert.All(LinesOf(path), l => Assert.Matches(@"^line \d\d x{20}$", l));
        }
        // Oldest first across the files, ending in the last line written, with nothing lost between them.
        var kept = LinesOf(second).Concat(LinesOf(first)).Concat(LinesOf(current)).Select(l => int.Parse(l[5..7])).ToArray();
        Assert.Equal(39, kept[^1]);
        Assert.Equal(Enumerable.Range(kept[0], kept.Length), kept);
        Assert.True(kept[0] > 0, "the oldest lines should have been deleted");
    }

    [Fact]
    public void AFileAlreadyPastItsSizeRotatesBeforeTheNextLine()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        File.WriteAllText(LogPath, new string('o', 500) + "\n");
        // The size found on opening counts: 501 bytes are already over 100, so the old file moves
        // aside before "fresh" is written.
        using (var file = new LogFile(LogPath, 100, keptFiles: 1)) file.WriteLine("fresh");

        Assert.Equal(new[] { "fresh" }, LinesOf(LogPath));
        // 500 characters and the line end: the old content was moved whole, not cut to the limit.
        Assert.Equal(501, new FileInfo(LogFile.RotatedPath(LogPath, 1)).Length);
    }

    [Fact]
    public void EngineLogLinesInTheFileAndOnTheConsoleCarryATimeStamp()
    {
        var console = new StringWriter();
        EngineLog.SetConsole(console);
        EngineLog.OpenFile(LogPath);

        EngineLog.Log("plain");
        EngineLog.Warning("careful");
        EngineLog.Error("bad");
        EngineLog.CloseFile();

        var stamp = @"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ";
        // The file and the console must carry the same three lines, so both go through the same
        // checks.
        foreach (var lines in new[] { LinesOf(LogPath), console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries) })
        {
            Assert.Equal(3, lines.Length);
            Assert.Matches(stamp + "plain$", lines[0]);
            Assert.Matches(stamp + @"\[warning\] careful$", lines[1]);
            Assert.Matches(stamp + @"\[error\] bad$", lines[2]);
        }
        // What the capture hook sees is the message itself, as before.
        Assert.Equal(new[] { "plain", "careful", "bad" }, log_.messages);
    }

    [Fact]
    public void EngineLogRotatesItsFileAtTheGivenSize()
    {
        EngineLog.OpenFile(LogPath, maxBytes: 2000, keptFiles: 3);
        // A line takes about 76 bytes with its stamp, some 30,000 in total. That is far more than
        // four files of 2000 hold, so the three older files all fill up and the deletion of the
        // oldest is exercised.
        for (var i = 0; i < 400; i++) EngineLog.Log($"message {i} " + new string('m', 40));
        EngineLog.CloseFile();

        for (var i = 1; i <= 3; i++) Assert.InRange(new FileInfo(LogFile.RotatedPath(LogPath, i)).Length, 1, 2000);
        Assert.False(File.Exists(LogFile.RotatedPath(LogPath, 4)));
        Assert.EndsWith("message 399 " + new string('m', 40), LinesOf(LogPath)[^1]);
    }
}

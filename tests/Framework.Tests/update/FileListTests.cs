/*
 * Checks how file lists and journals are parsed, which lines are rejected with which message, and
 * that written text reads back unchanged. ParseEntries takes the index of the first line to read:
 * 1 for a list, whose first line holds the versions, and 0 for a journal, which has no such line.
 * Rejected lines are reported through LogSystem, so the constructor installs the EngineLogger and
 * the tests read the captured errors from log_.
 */
using ostrum;
using testkit;
using Xunit;

namespace tests;

public class FileListTests : IDisposable
{
    private readonly LogCapture log_ = new();

    public FileListTests() => LogSystem.logger = new EngineLogger();

    /// <summary>
    /// The logger is static and outlives the test, so the console logger is put back before the
    /// capture is closed.
    /// </summary>
    public void Dispose()
    {
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
    }

    [Fact]
    public void EntriesKeepListOrderSkipEmptyLinesAndTolerateCarriageReturns()
    {
        // The carriage return is stripped before a line is judged, so the last one counts as empty
        // and is skipped without an error. A size of 0 is accepted.
        string[] lines = ["v 1 1.0.0 1.0.0", "/a.ab|0123|10\r", "", "/ui/b.ab|4567|0", "\r"];
        var entries = FileList.ParseEntries(lines, 1, "files.txt");
        Assert.Equal(["/a.ab|0123|10", "/ui/b.ab|4567|0"], entries.Select(e => e.ToString()));
        log_.AssertClean();
    }

    [Theory]
    [InlineData("/a.ab|0123", "files.txt line 2 skipped: it does not have three fields")]
    [InlineData("/a.ab|0123|10|x", "files.txt line 2 skipped: it does not have three fields")]
    [InlineData("/a.ab|0123|ten", "files.txt line 2 skipped: size 'ten' is not a number")]
    [InlineData("/a.ab|0123|-1", "files.txt line 2 skipped: size '-1' is not a number")]
    [InlineData("/a.ab|0123|99999999999999999999", "files.txt line 2 skipped: size '99999999999999999999' is not a number")]
    [InlineData("a.ab|0123|1", "files.txt line 2 skipped: refused path 'a.ab': the path does not start with '/'")]
    [InlineData("/../a.ab|0123|1", "files.txt line 2 skipped: refused path '/../a.ab': the path contains '..'")]
    [InlineData("/x/../../a.ab|0123|1", "files.txt line 2 skipped: refused path '/x/../../a.ab': the path contains '..'")]
    [InlineData("//etc/passwd|0123|1", "files.txt line 2 skipped: refused path '//etc/passwd': the path is rooted")]
    [InlineData("/a//b|0123|1", "files.txt line 2 skipped: refused path '/a//b': the path has an empty segment")]
    [InlineData("/a\\b|0123|1", "files.txt line 2 skipped: refused path '/a\\b': the path contains a backslash")]
    [InlineData("/c:/b|0123|1", "files.txt line 2 skipped: refused path '/c:/b': the path contains a colon")]
    public void MalformedOrUnsafeLinesAreSkippedWithAnErrorAndTheRestIsRead(string bad, string error)
    {
        var entries = FileList.ParseEntries(["v 1 1.0.0 1.0.0", bad, "/ok.ab|89ab|3"], 1, "files.txt");
        // One bad line must not end the parsing: the valid entry after it is still returned.
        Assert.Equal(["/ok.ab"], entries.Select(e => e.file_path));
        Assert.Equal(["[Error]:" + error], log_.errors);
    }

    /// <summary>
    /// The later duplicate is dropped with an error even though its checksum and size differ, so it
    /// cannot replace the entry read first.
    /// </summary>
    [Fact]
    public void APathListedTwiceKeepsItsFirstEntry()
    {
        var entries = FileList.ParseEntries(["/a.ab|1|1", "/a.ab|2|2"], 0, "done_files.txt");
        Assert.Equal("1", Assert.Single(entries).md5);
        Assert.Equal(["[Error]:done_files.txt line 2 skipped: path '/a.ab' is listed twice"], log_.errors);
    }

    [Fact]
    public void ListsAndJournalsWrittenHereReadBack()
    {
        using var dir = new TempDir();
        var version = new VersionInfo { ab_version = 3, require_client_version = "1.1", client_version = "1.2.0" };
        var entries = new[] { new ABFileInfo("/a.ab", "aa", 1), new ABFileInfo("/b/c.ab", "bb", 22) };
        var listPath = dir.Write("files.txt", FileList.Format(version, entries));
        var lines = File.ReadAllLines(listPath);
        var back = new VersionInfo();
        back.ParseFrom(lines[0]);
        Assert.True(back.IsSameWith(version));
        Assert.Equal(entries.Select(e => e.ToString()), FileList.ParseEntries(lines, 1, "files.txt").Select(e => e.ToString()));

        var journal = Path.Combine(dir.path, "done_files.txt");
        FileList.AppendJournal(journal, entries[..1]);
        // The second call has to add to the file, not overwrite it. Appending in parts must give
        // the same bytes as FormatJournal does for the whole list, with "\n" after each entry on
        // any platform.
        FileList.AppendJournal(journal, entries[1..]);
        Assert.Equal("/a.ab|aa|1\n/b/c.ab|bb|22\n", File.ReadAllText(journal));
        Assert.Equal(File.ReadAllText(journal), FileList.FormatJournal(entries));
        Assert.Equal(2, FileList.ParseEntries(File.ReadAllLines(journal), 0, "done_files.txt").Count);
        log_.AssertClean();
    }
}

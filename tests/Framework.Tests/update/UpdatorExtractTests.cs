/*
 * Covers the choice between keeping the installed content and replacing it with the package, and
 * the copy that follows. A test prepares the package and installed folders through UpdateWorld,
 * calls ExtractCheck, waits for its callback and reads IsNeedExtract. StartExtract then returns a
 * progress object that moves on as RunUntil steps frames. Log lines, reported errors and the files
 * left on disk are compared afterwards.
 */
using contenttool;
using ostrum;
using Xunit;
using static tests.UpdateWorld;

namespace tests;

public class UpdatorExtractTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, theory rows included, so each starts with a
    /// fresh disk, server and engine.
    /// </summary>
    private readonly UpdateWorld w_ = new();

    /// <summary>
    /// Must run after each case, because the world replaces process-wide state (application paths,
    /// logger, clock) that later tests would otherwise inherit.
    /// </summary>
    public void Dispose() => w_.Dispose();

    [Fact]
    public void NoInstalledListNeedsExtractionWithoutReadingThePackage()
    {
        // There is no package at all: reading it would fail and be reported.
        Directory.Delete(w_.packageRoot, recursive: true);
        var decided = false;
        w_.updator.ExtractCheck(() => decided = true);
        // No frame has been stepped here, so with no installed list the callback has to run inside
        // ExtractCheck itself.
        Assert.True(decided);
        Assert.True(w_.updator.IsNeedExtract());
        Assert.Equal(["[Info]:persist_path=" + w_.dataRoot, "[Info]:content_path=" + w_.packageRoot,
            "[Info]:remote_path=" + w_.server.baseUrl, "[Info]:check is need extract!"], w_.InfoLines);
        w_.log.AssertClean();
    }

    /// <summary>
    /// The last row shows that version parts compare as numbers: 10 is above 9, although "1.0.10"
    /// sorts before "1.0.9" as text.
    /// </summary>
    [Theory]
    [InlineData("1.1.0", "1.0.0", true)]
    [InlineData("1.0.0", "1.0.0", false)]
    [InlineData("1.0.0", "1.1.0", false)]
    [InlineData("1.0.10", "1.0.9", true)]
    public void APackageForANewerApplicationVersionIsExtracted(string packaged, string installed, bool need)
    {
        WriteContent(w_.packageRoot, V(1, client: packaged), ("a.txt", "packaged"));
        // The content versions run the other way (1 packaged, 5 installed), so a true result can
        // come from the application version alone.
        w_.Installed(V(5, client: installed), ("a.txt", "installed"));
        var decided = false;
        w_.updator.ExtractCheck(() => decided = true);
        Assert.True(w_.RunUntil(() => decided));
        Assert.Equal(need, w_.updator.IsNeedExtract());
        // The check decides without copying, so the installed version stays 5 even when extraction
        // is needed.
        Assert.Equal(5, w_.updator.persist_version().ab_version);
        Assert.Equal(5, ResourceManager.instance.versions.ab_version);
        Assert.Contains("[Info]:persist version: ab_version,ab_req_version,client_version 5 1.0.0 " + installed, w_.log.messages);
        w_.log.AssertClean();
    }

    [Fact]
    public void ExtractionReplacesTheInstalledFolderWithThePackageOneFilePerFrame()
    {
        var src = Path.Combine(w_.dir.path, "src");
        Directory.CreateDirectory(Path.Combine(src, "Bundles", "ui", "loadingui"));
        File.WriteAllText(Path.Combine(src, "Bundles", "ui", "loadingui", "note.txt"), "hello");
        Directory.CreateDirectory(Path.Combine(src, "Bundles", "lua"));
        File.WriteAllText(Path.Combine(src, "Bundles", "lua", "Main.lua"), "return {}");
        BundleBuilder.Build(src, w_.packageRoot);
        // The list is written after the bundles are built, since it has to describe the files as
        // they are on disk.
        var listed = FileListWriter.Write(w_.packageRoot, V(3, "1.0.0", "1.2.0"), signingKey);
        w_.Installed(V(9, client: "1.0.0"), ("stale.txt", "old"));

        var decided = false;
        w_.updator.ExtractCheck(() => decided = true);
        Assert.True(w_.RunUntil(() => decided));
        Assert.True(w_.updator.IsNeedExtract());
        var progress = w_.updator.StartExtract();
        var frames = 0;
        // RunUntil calls the lambda before each step and once more when it sees the end, so frames
        // is the number of steps plus one.
        Assert.True(w_.RunUntil(() => { frames++; return progress.isDone; }));

        Assert.True(frames >= listed.Count, "more than one file was copied in a frame");
        Assert.Equal(1f, progress.progress);
        Assert.Equal(1f, w_.updator.Progress());
        // The package does not hold stale.txt, so its absence shows that the folder is replaced
        // and not merged.
        Assert.False(File.Exists(Path.Combine(w_.dataRoot, "stale.txt")));
        Assert.Equal(File.ReadAllText(Path.Combine(w_.packageRoot, "files.txt")), File.ReadAllText(Path.Combine(w_.dataRoot, "files.txt")));
        foreach (var e in listed)
            Assert.Equal(File.ReadAllBytes(FileList.Resolve(w_.packageRoot, e.file_path)), File.ReadAllBytes(FileList.Resolve(w_.dataRoot, e.file_path)));
        Assert.True(ResourceManager.instance.versions.IsSameWith(V(3, "1.0.0", "1.2.0")));
        Assert.Contains("[Info]:extract finished!", w_.log.messages);
        w_.log.AssertClean();
    }

    [Fact]
    public void AFailedCopyIsReportedCompletesTheProgressAndInstallsNoListSoTheNextStartExtractsAgain()
    {
        WriteContent(w_.packageRoot, V(2), ("a.txt", "a"), ("b.txt", "b"));
        // Deleted after the list was written, so the list still names b.txt and the copy fails on
        // a listed file.
        File.Delete(Path.Combine(w_.packageRoot, "b.txt"));
        var progress = w_.updator.StartExtract();
        Assert.True(w_.RunUntil(() => progress.isDone));

        var source = w_.packageRoot + "/b.txt";
        var destination = Path.Combine(w_.dataRoot, "b.txt");
        var missing = $"Could not find file '{Path.Combine(w_.packageRoot, "b.txt")}'.";
        Assert.Equal([$"[Error]:extract file {destination} from file {source} failed! {missing}",
            $"[Error]:extract: extract file {source} failed! errorcode:0 error: {missing}"], w_.log.errors);
        Assert.Equal(["extract error: extract file " + source + " failed!"], w_.reported);
        // The list is what marks content as installed. Without it the next ExtractCheck asks for
        // extraction again, so a half-copied folder is not taken for a complete one.
        Assert.False(File.Exists(Path.Combine(w_.dataRoot, "files.txt")));
        Assert.Equal(1f, w_.updator.Progress());
    }

    [Fact]
    public void AMissingPackagedListIsReportedAndKeepsTheInstalledContent()
    {
        w_.Installed(V(4), ("a.txt", "installed"));
        Directory.Delete(w_.packageRoot, recursive: true);
        var decided = false;
        w_.updator.ExtractCheck(() => decided = true);
        Assert.True(w_.RunUntil(() => w_.reported.Count > 0));
        // After a failed read the callback has not run, so a caller has to watch the error
        // callback as well.
        Assert.False(decided);

        var progress = w_.updator.StartExtract();
        Assert.True(w_.RunUntil(() => progress.isDone));
        var missing = $"Could not find a part of the path '{Path.Combine(w_.packageRoot, "files.txt")}'.";
        // The same error is expected twice: once from ExtractCheck and once from StartExtract.
        Assert.Equal(Enumerable.Repeat("[Error]:extract: extract files.txt failed! errorcode:0 error: " + missing, 2), w_.log.errors);
        Assert.Equal(Enumerable.Repeat("extract error: extract files.txt failed!", 2), w_.reported);
        // The packaged list has to be read before the installed folder is cleared; otherwise this
        // file would be lost.
        Assert.Equal("installed", w_.Read(w_.dataRoot, "a.txt"));
    }

    [Fact]
    public void UnsafePackagedPathsAreSkippedAndTheRestIsExtracted()
    {
        WriteContent(w_.packageRoot, V(2), ("a.txt", "a"));
        File.AppendAllText(Path.Combine(w_.packageRoot, "files.txt"), "/../escape.txt|00|1\n/files.txt|00|1\n");
        // The signature covers the bytes of the list, so the appended lines need a new one.
        SignList(w_.packageRoot);
        var progress = w_.updator.StartExtract();
        Assert.True(w_.RunUntil(() => progress.isDone));
        Assert.Equal(["[Error]:files.txt line 3 skipped: refused path '/../escape.txt': the path contains '..'",
            "[Error]:files.txt line 4 skipped: refused path '/files.txt': the path is reserved for the updater"], w_.log.errors);
        Assert.Equal("a", w_.Read(w_.dataRoot, "a.txt"));
        Assert.False(File.Exists(Path.Combine(w_.dir.path, "user", "escape.txt")));
    }
}

/*
 * Runs the content update against a loopback server and checks what reaches the disk, the log and
 * the server's request list. Installed and Served write the two sides; Extract, Check and Update
 * must then run in that order, and Flow does all three. Check compares the lists, and StartUpdate
 * fetches changed files into the update folder, journals them and installs them together. Recovery
 * tests inject a fault, clear it, and call Restart, which keeps the disk but builds a new engine
 * and updater.
 */
using contenttool;
using ostrum;
using Xunit;
using static tests.UpdateWorld;

namespace tests;

public class UpdatorUpdateTests : IDisposable
{
    private readonly UpdateWorld w_ = new();

    public void Dispose() => w_.Dispose();

    /// <summary>
    /// The address as error messages show it. The wall clock is fixed, so the stamp is constant and
    /// whole messages can be compared; the server's request list holds the path without it.
    /// </summary>
    private string Url(string path) => w_.server.baseUrl + path + stamp;

    /// <summary>
    /// With 5 installed, a published 3 is ignored, while a published 5 still has its files
    /// compared, so content republished under the same number is picked up.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(5, true)]
    public void ALowerPublishedVersionIsIgnoredAndAnEqualOneIsCompared(int remote, bool compared)
    {
        w_.Installed(V(5), ("a.txt", "old"));
        w_.Served(V(remote), ("a.txt", "new"));
        w_.Flow();
        Assert.Equal(1f, w_.updator.Progress());
        Assert.Equal(compared ? "new" : "old", w_.Read(w_.dataRoot, "a.txt"));
        // The version is 5 in both rows: the lower list is not installed, and the equal one
        // carries the same number.
        Assert.Equal(compared ? 5 : 5, w_.updator.persist_version().ab_version);
        w_.log.AssertClean();
    }

    [Fact]
    public void ANewerRequiredApplicationStopsBeforeAnyListIsComputed()
    {
        w_.Installed(V(1, client: "1.0.0"), ("a.txt", "old"));
        w_.Served(V(2, require: "1.1.0"), ("a.txt", "new"));
        w_.Extract();
        w_.Check();
        Assert.True(w_.updator.IsRequireClientUpdate());
        Assert.False(w_.updator.IsNeedUpdate());
        // a.txt differs between the two sides, so a size of 0 shows that the required version is
        // tested before the files are compared.
        Assert.Equal(0, w_.updator.GetTotalUpdateSize());
        w_.log.AssertClean();
    }

    [Fact]
    public void OneChangedAndOneAddedFileAreFetchedInstalledAndTheDroppedOneIsDeleted()
    {
        w_.Installed(V(1), ("a.txt", "same"), ("b.txt", "old b"), ("gone.txt", "bye"));
        w_.Served(V(2), ("a.txt", "same"), ("b.txt", "new bee"), ("sub/c.txt", "added"));
        w_.Extract();
        w_.Check();
        Assert.True(w_.updator.IsNeedUpdate(), string.Join("\n", w_.log.messages));
        // "new bee" is 7 bytes and "added" is 5, which makes 12; the unchanged a.txt is not
        // counted.
        Assert.Equal("new bee".Length + "added".Length, w_.updator.GetTotalUpdateSize());
        Assert.Contains("[Info]:check over! total file 2 size 12", w_.log.messages);

        Assert.True(w_.Update());
        w_.AssertInstalledMatchesServer();
        // gone.txt is in the installed list but not in the published one, and that difference is
        // what gets it deleted.
        Assert.False(File.Exists(Path.Combine(w_.dataRoot, "gone.txt")));
        Assert.Equal(w_.updator.GetTotalUpdateSize(), w_.updator.GetUpdatedSize());
        Assert.Equal(2, w_.updator.persist_version().ab_version);
        Assert.Equal(2, ResourceManager.instance.versions.ab_version);
        // The order can be compared exactly because the first file is fetched alone, which leaves
        // a single file to follow it.
        Assert.Equal(["/files.txt", "/files.txt.sig", "/b.txt", "/sub/c.txt"], w_.server.requests);
        Assert.Contains("[Info]:update complete!", w_.log.messages);
        w_.log.AssertClean();
    }

    [Fact]
    public void ContentPublishedByTheToolReplacesContentPackagedByIt()
    {
        var src = Path.Combine(w_.dir.path, "src");
        void Bundle(string name, string file, string text)
        {
            Directory.CreateDirectory(Path.Combine(src, "Bundles", name));
            File.WriteAllText(Path.Combine(src, "Bundles", name, file), text);
        }
        Bundle("ui/loadingui", "note.txt", "one");
        Bundle("lua", "Main.lua", "return {}");
        // The package is built from the first state of the sources. The edits below must come
        // after this call, or package and server would hold the same content.
        BundleBuilder.Build(src, w_.packageRoot);
        FileListWriter.Write(w_.packageRoot, new VersionInfo(), signingKey);
        Bundle("lua", "Main.lua", "return { version = 2 }");
        Bundle("config", "AudioConfig.txt", "ID\n1\n");
        ContentPublisher.Publish(src, w_.serverRoot, 2, null, null, signingKey);

        // Nothing is installed yet, so Flow first extracts the package and then updates from it to
        // the published content.
        Assert.True(w_.Flow());
        w_.AssertInstalledMatchesServer();
        Assert.Equal(2, w_.updator.persist_version().ab_version);
        w_.log.AssertClean();
    }

    [Fact]
    public void NothingToDownloadStillInstallsTheListAndRaisesTheVersion()
    {
        w_.Installed(V(1), ("a.txt", "same"));
        w_.Served(V(2), ("a.txt", "same"));
        w_.Extract();
        w_.Check();
        Assert.False(w_.updator.IsNeedUpdate());
        Assert.Equal(0, w_.updator.GetTotalUpdateSize());
        // Called directly because Flow skips the download when IsNeedUpdate is false. No frame is
        // stepped before the checks below, so the list must be installed within this call.
        w_.updator.StartUpdate();
        Assert.Equal(1f, w_.updator.Progress());
        w_.AssertInstalledMatchesServer();
        Assert.Equal(2, w_.updator.persist_version().ab_version);
        w_.log.AssertClean();
    }

    [Fact]
    public void AnInterruptedUpdateResumesWithTheFinishedSizesAndFetchesOnlyTheRest()
    {
        w_.Installed(V(1), ("keep.txt", "k"));
        w_.Served(V(2), ("keep.txt", "k"), ("a.txt", "aaaa"), ("b.txt", "bbbbbbbb"), ("c.txt", "cccccccccccccccc"));
        // The sizes are 4, 8 and 16 bytes. With c.txt failing, a.txt and b.txt are finished, which
        // gives the 12 of 28 bytes expected below.
        w_.server.Fail("/c.txt", testkit.EnumServeFault.NOT_FOUND);
        w_.Extract();
        w_.Check();
        Assert.False(w_.Update());
        Assert.Equal(["update error: update file " + Url("/c.txt") + " failed!"], w_.reported);
        Assert.Equal(["[Error]:update: update file " + Url("/c.txt") + " failed! errorcode:404 error: HTTP/1.1 404 Not Found"], w_.log.errors);
        Assert.Equal(12, w_.updator.GetUpdatedSize());
        Assert.Equal("k", w_.Read(w_.dataRoot, "keep.txt"));
        // Finished files wait in the update folder until the whole set has arrived, so an
        // interrupted update leaves the installed content as it was.
        Assert.False(File.Exists(Path.Combine(w_.dataRoot, "a.txt")));

        w_.server.ClearFaults();
        w_.server.ClearRequests();
        w_.log.Clear();
        // The new updater has no memory of the first run; the 12 finished bytes can come only from
        // what the update folder holds.
        w_.Restart();
        w_.Extract();
        w_.Check();
        Assert.True(w_.updator.IsNeedUpdate());
        Assert.Equal(28, w_.updator.GetTotalUpdateSize());
        Assert.Equal(12, w_.updator.GetUpdatedSize());
        w_.updator.StartUpdate();
        // Progress starts from the finished bytes, 12 / 28 or about 0.42857, and not from zero.
        Assert.Equal(12f / 28f, w_.updator.Progress(), 5);
        Assert.True(w_.RunUntil(() => w_.updator.Progress() >= 1f));
        w_.AssertInstalledMatchesServer();
        // The list and its signature are fetched again on each start, but a.txt and b.txt are not.
        Assert.Equal(["/files.txt", "/files.txt.sig", "/c.txt"], w_.server.requests);
        w_.log.AssertClean();
    }

    [Fact]
    public void ManySmallFilesArriveAndAreJournaledWithoutWaitingForFrames()
    {
        const int files = 60;
        w_.Installed(V(1));
        // The index is padded to two digits, giving f/00.txt to f/59.txt, and the texts differ so
        // that the checksums do too.
        w_.Served(V(2), Enumerable.Range(0, files).Select(i => ($"f/{i:D2}.txt", "file " + i)).ToArray());
        w_.Extract();
        w_.Check();
        Assert.True(w_.updator.IsNeedUpdate());

        // No frame runs while the files download: every one of them is fetched, checked and on record anyway.
        w_.updator.StartUpdate();
        var journal = Path.Combine(w_.updateFolder, "done_files.txt");
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (JournalLines(journal) < files && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.Equal(files, JournalLines(journal));
        Assert.Equal(w_.updator.GetTotalUpdateSize(), w_.updator.GetUpdatedSize());

        // Frames run again from here, letting the updater install what has been fetched.
        Assert.True(w_.RunUntil(() => w_.updator.Progress() >= 1f));
        w_.AssertInstalledMatchesServer();
        // 60 files plus the list and its signature make 62 requests, so no file was fetched twice.
        Assert.Equal(files + 2, w_.server.requests.Count);
        w_.log.AssertClean();
    }

    /// <summary>
    /// Counts line ends and not lines, so an entry still being written is left out; a journal that
    /// does not exist yet counts as 0.
    /// </summary>
    private static int JournalLines(string path) =>
        File.Exists(path) ? File.ReadAllText(path).Count(c => c == '\n') : 0;

    [Fact]
    public void JournalEntriesThatNoLongerMatchAreFetchedAgain()
    {
        w_.Installed(V(1));
        w_.Served(V(2), ("a.txt", "aaaa"), ("b.txt", "bbbb"), ("c.txt", "cccc"));
        // The failure on c.txt keeps the update from being installed, which would clear the
        // journal this test needs.
        w_.server.Fail("/c.txt", testkit.EnumServeFault.SERVER_ERROR);
        w_.Extract();
        w_.Check();
        Assert.False(w_.Update());
        w_.server.ClearFaults();

        // a.txt was changed on disk after it was journaled; b.txt was republished with new bytes.
        File.WriteAllText(Path.Combine(w_.updateFolder, "a.txt"), "AAAA");
        // Both changes keep the length at 4 bytes, so a size comparison would miss them and the
        // checksum has to show the difference.
        w_.Served(V(3), ("a.txt", "aaaa"), ("b.txt", "BBBB"), ("c.txt", "cccc"));
        w_.server.ClearRequests();
        w_.log.Clear();
        w_.Restart();
        Assert.True(w_.Flow());
        w_.AssertInstalledMatchesServer();
        // The first file goes alone; the others are fetched together, in whatever order they reach the server.
        Assert.Equal(["/files.txt", "/files.txt.sig", "/a.txt"], w_.server.requests.Take(3));
        // Sorted before comparing, because these two requests may arrive in either order.
        Assert.Equal(["/b.txt", "/c.txt"], w_.server.requests.Skip(3).Order());
        // b.txt gets no such line: its file on disk was not touched, it is the published list that
        // changed.
        Assert.Equal(["[Info]:journal entry /a.txt does not match its file; it is fetched again"],
            w_.log.messages.Where(m => m.Contains("journal entry")));
        w_.log.AssertClean();
    }

    /// <summary>
    /// In the expected text {0} is the MD5 of the bytes sent and {1} that of the file on the
    /// server. A code of -1 with a null text means that neither can be predicted, so just the start
    /// of the message is checked.
    /// </summary>
    [Theory]
    [InlineData(testkit.EnumServeFault.WRONG_BYTES, 200, "received 4000 bytes with MD5 {0}, the list names 4000 bytes with MD5 {1}")]
    [InlineData(testkit.EnumServeFault.TRUNCATED, 200, "received 2000 bytes with MD5 {0}, the list names 4000 bytes with MD5 {1}")]
    [InlineData(testkit.EnumServeFault.NOT_FOUND, 404, "HTTP/1.1 404 Not Found")]
    [InlineData(testkit.EnumServeFault.SERVER_ERROR, 500, "HTTP/1.1 500 Internal Server Error")]
    // A dropped connection may be seen before or after the status line: the code is 200 or 0.
    [InlineData(testkit.EnumServeFault.CUT, -1, null)]
    public void ABadDownloadIsReportedNeverJournaledOrInstalledAndTheNextStartRecovers(testkit.EnumServeFault fault, long code, string? error)
    {
        var big = new string('x', 4000);
        w_.Installed(V(1), ("a.txt", "old"));
        // a.txt arrives intact before big.bin fails. It must still not be installed, which the
        // check for "old" below proves.
        w_.Served(V(2), ("a.txt", "new"), ("big.bin", big));
        w_.server.Fail("/big.bin", fault);
        w_.Extract();
        w_.Check();
        Assert.False(w_.Update());

        Assert.Equal(["update error: update file " + Url("/big.bin") + " failed!"], w_.reported);
        var logged = Assert.Single(w_.log.errors);
        var prefix = "[Error]:update: update file " + Url("/big.bin") + " failed! errorcode:" + (code < 0 ? "" : code + " error: ");
        Assert.StartsWith(prefix, logged);
        if (error is not null)
        {
            var served = File.ReadAllBytes(Path.Combine(w_.serverRoot, "big.bin"));
            var sent = fault == testkit.EnumServeFault.TRUNCATED ? served[..2000] : served.ToArray();
            // Rebuilds the damaged bytes to work out their MD5, so it has to follow the same
            // pattern as the server's fault. It changes indexes 0, 97 and so on up to 3977, 42
            // bytes in all; ToArray made a copy, so served keeps the true content.
            if (fault == testkit.EnumServeFault.WRONG_BYTES) for (var i = 0; i < sent.Length; i += 97) sent[i] ^= 0x5A;
            Assert.Equal(prefix + string.Format(error, MD5(sent), MD5(served)), logged);
        }
        Assert.False(File.Exists(Path.Combine(w_.updateFolder, "big.bin")));
        // Reading the journal would throw if it did not exist, so this also shows that the failed
        // update left one behind.
        Assert.DoesNotContain("/big.bin", File.ReadAllText(Path.Combine(w_.updateFolder, "done_files.txt")));
        Assert.Equal("old", w_.Read(w_.dataRoot, "a.txt"));
        Assert.False(File.Exists(Path.Combine(w_.dataRoot, "big.bin")));

        w_.server.ClearFaults();
        w_.log.Clear();
        w_.Restart();
        // The second run must succeed from what the failed one left on disk, with no cleaning up
        // in between.
        Assert.True(w_.Flow());
        w_.AssertInstalledMatchesServer();
        w_.log.AssertClean();
    }

    /// <summary>
    /// Computes the digest with the platform's own MD5, so the expected text does not depend on the
    /// project's helper. Lower case matches the logged form.
    /// </summary>
    private static string MD5(byte[] b) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(b));

    [Fact]
    public void ASlowListPastThreeSecondsOrNoServerLeavesTheInstalledContentAndFinishesTheCheck()
    {
        w_.Installed(V(1), ("a.txt", "old"));
        w_.Served(V(2), ("a.txt", "new"));
        // Six seconds is well past the three-second limit on the list, yet inside the 20 seconds
        // that RunUntil waits for the check to finish.
        w_.server.slowDelay = TimeSpan.FromSeconds(6);
        w_.server.Fail("/files.txt", testkit.EnumServeFault.SLOW);
        w_.Extract();
        w_.Check();
        // A list that cannot be fetched ends the check as "nothing to update", so the game can
        // start with the content it has.
        Assert.False(w_.updator.IsNeedUpdate());
        Assert.Equal(["[Error]:fast_update_check: down load remote file failed! url=" + Url("/files.txt") + " errorcode:0 error: Request timeout"], w_.log.errors);
        Assert.Equal(["fast_update_check error: down load remote file failed! url=" + Url("/files.txt")], w_.reported);

        w_.log.Clear();
        // Nothing is expected to listen on port 1, so the connection is refused at once. The same
        // updater is used without a restart, so a failed check must not block the next one.
        w_.updator.REMOTE_AB_URL = "http://127.0.0.1:1";
        w_.Check();
        Assert.False(w_.updator.IsNeedUpdate());
        Assert.StartsWith("[Error]:fast_update_check: down load remote file failed! url=http://127.0.0.1:1/files.txt" + stamp + " errorcode:0 error: Connection refused", Assert.Single(w_.log.errors));
        Assert.Equal("old", w_.Read(w_.dataRoot, "a.txt"));
    }

    [Fact]
    public void UnsafeMalformedAndDuplicateListLinesAreSkippedAndTheUpdateStillFinishes()
    {
        w_.Installed(V(1), ("a.txt", "old"));
        w_.Served(V(2), ("a.txt", "new"));
        File.WriteAllText(Path.Combine(w_.dir.path, "outside.txt"), "outside");
        File.AppendAllText(Path.Combine(w_.serverRoot, "files.txt"),
            "/../outside.txt|00|7\n/a.txt|11|3\n/b.txt|22|lots\n/updating/x.txt|33|1\n");
        SignList(w_.serverRoot);
        // Skipped lines do not fail the update; the valid entry is still fetched and installed.
        Assert.True(w_.Flow());
        Assert.Equal(1f, w_.updator.Progress());
        // The first entry for a.txt wins. Had the repeated line replaced it, the download would
        // not have matched the listed checksum.
        Assert.Equal("new", w_.Read(w_.dataRoot, "a.txt"));
        Assert.Equal([
            "[Error]:remote_files.txt line 3 skipped: refused path '/../outside.txt': the path contains '..'",
            "[Error]:remote_files.txt line 4 skipped: path '/a.txt' is listed twice",
            "[Error]:remote_files.txt line 5 skipped: size 'lots' is not a number",
            "[Error]:remote_files.txt line 6 skipped: path '/updating/x.txt' is reserved for the updater",
        ], w_.log.errors);
        Assert.Equal("outside", File.ReadAllText(Path.Combine(w_.dir.path, "outside.txt")));
        Assert.DoesNotContain(w_.server.requests, r => r.Contains("outside"));
    }

    [Fact]
    public void AListWithNoEntriesIsAnErrorAndCannotBeInstalled()
    {
        w_.Installed(V(1), ("a.txt", "old"));
        // Just the version line is written, so the list has a newer version but names no files.
        File.WriteAllText(Path.Combine(w_.serverRoot, "files.txt"), V(2) + "\n");
        SignList(w_.serverRoot);
        w_.Extract();
        w_.Check();
        Assert.False(w_.updator.IsNeedUpdate());
        // The check ended without a usable list, so this call must refuse. Taking the empty list
        // as valid would mean deleting every installed file.
        w_.updator.StartUpdate();
        Assert.Equal(1f, w_.updator.Progress());
        // The first error comes from the check and the second from StartUpdate.
        Assert.Equal(["[Error]:remote file error, no content in it!", "[Error]:StartUpdate needs a finished update check; nothing was installed"], w_.log.errors);
        Assert.Equal("old", w_.Read(w_.dataRoot, "a.txt"));
        Assert.Equal(1, w_.updator.persist_version().ab_version);
    }

    /// <summary>
    /// The rows cover a plain join, a base ending in "/" that must not double the slash, and
    /// reserved characters. "@", "?", "#" and the space are escaped while "/" stays, so the stamp
    /// is the sole query.
    /// </summary>
    [Theory]
    [InlineData("http://h:8080", "/a/b.ab", "http://h:8080/a/b.ab" + stamp)]
    [InlineData("http://h:8080/cdn/", "/files.txt", "http://h:8080/cdn/files.txt" + stamp)]
    [InlineData("http://h", "/@evil.example/x", "http://h/%40evil.example/x" + stamp)]
    [InlineData("http://h", "/a?b#c d", "http://h/a%3Fb%23c%20d" + stamp)]
    public void AddressesKeepTheServerWhateverThePath(string baseUrl, string path, string expected)
    {
        w_.updator.REMOTE_AB_URL = baseUrl;
        var address = w_.updator.GetRemoteABUrl(path);
        Assert.Equal(expected, address);
        // Authority is the host with its port, so this compares the server itself apart from the
        // exact text above.
        Assert.Equal(new Uri(baseUrl).Authority, new Uri(address).Authority);
    }

    /// <summary>
    /// In order: a path without its leading "/", a path that climbs, a scheme that is not accepted,
    /// a base that already has a query, and an empty base.
    /// </summary>
    [Theory]
    [InlineData("http://h", "a.ab")]
    [InlineData("http://h", "/../a.ab")]
    [InlineData("ftp://h", "/a.ab")]
    [InlineData("http://h/?x=1", "/a.ab")]
    [InlineData("", "/a.ab")]
    public void AddressesRefuseUnsafePathsAndBases(string baseUrl, string path)
    {
        w_.updator.REMOTE_AB_URL = baseUrl;
        // Setting the base does not throw; the refusal comes when an address is built. The type
        // must be exactly ArgumentException, as a subclass would fail the assertion.
        Assert.Throws<ArgumentException>(() => w_.updator.GetRemoteABUrl(path));
    }

    [Fact]
    public void DisabledUpdatesOnlyFinishTheCheck()
    {
        w_.updator.ENABLE_HOT_UPDATE = false;
        w_.updator.NeedUpdateCheck();
        // No frame has been stepped, so a disabled updater must finish the check inside the call;
        // a caller waiting on Progress would otherwise hang.
        Assert.Equal(1f, w_.updator.Progress());
        Assert.False(w_.updator.IsNeedUpdate());
        // Not even the list is requested while updates are disabled.
        Assert.Empty(w_.server.requests);
    }
}

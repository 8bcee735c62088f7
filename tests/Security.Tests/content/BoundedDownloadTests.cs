/*
 * Runs the updater against a local content server that misbehaves in one way per case, and checks
 * that the installed content survives. Each test puts version 1 in place, serves version 2, spoils
 * a response or the list, then calls Flow. The outcome is read from four places: the messages
 * reported, the errors logged, the paths requested and the files on disk. xUnit builds a new
 * instance for each case, so the world in w_ carries nothing from one case to the next.
 */
using ostrum;
using testkit;
using Xunit;
using static tests.UpdateWorld;

namespace tests;

/// <summary>
/// A content server decides how much it sends and where it points the game; the updater takes no
/// more than the signed list names, from nowhere but the server it was given, and into no file of its own.
/// </summary>
public sealed class BoundedDownloadTests : IDisposable
{
    private readonly UpdateWorld w_ = new();

    public void Dispose() => w_.Dispose();

    /// <summary>
    /// Error messages print the address with the stamp appended, while the server's request record
    /// holds bare paths such as "/a.txt".
    /// </summary>
    private string Url(string path) => w_.server.baseUrl + path + stamp;

    /// <summary>
    /// Sorted relative paths make the comparison independent of the order in which the disk lists
    /// files; a missing folder counts as empty.
    /// </summary>
    private string[] UpdateFolderFiles() => Directory.Exists(w_.updateFolder)
        ? Directory.GetFiles(w_.updateFolder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(w_.updateFolder, f)).Order().ToArray()
        : [];

    /// <summary>
    /// The limit of 3 is the length of "new", the listed content of a.txt. The second body is
    /// 1048579 bytes, which is 1 MiB (1048576) plus those 3.
    /// </summary>
    [Theory]
    [InlineData(EnumServeFault.ENDLESS, "the body is longer than the 3 bytes allowed")]
    [InlineData(EnumServeFault.LONGER, "the body of 1048579 bytes is longer than the 3 allowed")]
    public void ABodyLongerThanItsListedSizeIsCutOffAndNothingOfItIsKept(EnumServeFault fault, string error)
    {
        w_.Installed(V(1), ("a.txt", "old"));
        w_.Served(V(2), ("a.txt", "new"), ("b.txt", "bee"));
        w_.server.Fail("/a.txt", fault);

        Assert.False(w_.Flow());

        Assert.Equal(["update error: update file " + Url("/a.txt") + " failed!"], w_.reported);
        Assert.EndsWith(" error: " + error, Assert.Single(w_.log.errors));
        Assert.Equal(["done_files.txt", "remote_files.txt"], UpdateFolderFiles());
        // An empty done_files.txt means that no file was recorded as finished, so the cut-off
        // a.txt cannot pass for a completed download.
        Assert.Equal(0, new FileInfo(Path.Combine(w_.updateFolder, "done_files.txt")).Length);
        Assert.Equal("old", w_.Read(w_.dataRoot, "a.txt"));
        // The failure of a.txt ends the run before b.txt, the next entry, is asked for.
        Assert.DoesNotContain("/b.txt", w_.server.requests);
    }

    /// <summary>
    /// The third case redirects within the same server, to "/moved/a.txt", so a matching host earns
    /// no exception.
    /// </summary>
    [Theory]
    [InlineData("/files.txt", true)]
    [InlineData("/a.txt", true)]
    [InlineData("/a.txt", false)]
    public void RedirectsAreNotFollowed(string path, bool toAnotherServer)
    {
        using var otherRoot = new TempDir();
        // The other server really offers a.txt with the wanted content, so a followed redirect
        // would find its target instead of failing by chance.
        WriteContent(otherRoot.path, V(3), ("a.txt", "new"));
        using var other = new ContentServer(otherRoot.path);
        w_.Installed(V(1), ("a.txt", "old"));
        w_.Served(V(2), ("a.txt", "new"));
        w_.server.redirectBase = toAnotherServer ? other.baseUrl : w_.server.baseUrl + "/moved";
        w_.server.Fail(path, EnumServeFault.REDIRECT);

        w_.Flow();

        // A failed list and a failed content file are reported under different ids, so the
        // expected text depends on which path was redirected.
        var id = path == "/files.txt" ? "fast_update_check" : "update";
        var message = path == "/files.txt" ? "down load remote file failed! url=" + Url(path) : "update file " + Url(path) + " failed!";
        Assert.Equal([id + " error: " + message], w_.reported);
        Assert.Equal($"[Error]:{id}: {message} errorcode:302 error: HTTP/1.1 302 Found (a redirect to {w_.server.redirectBase}{path}, not followed)", Assert.Single(w_.log.errors));
        Assert.Empty(other.requests);
        Assert.DoesNotContain(w_.server.requests, r => r.StartsWith("/moved", StringComparison.Ordinal));
        Assert.Equal("old", w_.Read(w_.dataRoot, "a.txt"));
    }

    /// <summary>
    /// Besides exact names, the cases cover a different letter case, a temporary name, and paths
    /// that use "Updating" or the list's own name as a folder.
    /// </summary>
    [Theory]
    [InlineData("/remote_files.txt")]
    [InlineData("/done_files.txt")]
    [InlineData("/done_files.txt.tmp")]
    [InlineData("/files.txt.tmp")]
    [InlineData("/files.txt.sig")]
    [InlineData("/FILES.TXT")]
    [InlineData("/Updating/a.txt")]
    [InlineData("/files.txt/a.txt")]
    public void AListEntryNamedLikeOneOfTheUpdatersOwnFilesIsRefused(string name)
    {
        w_.Installed(V(1), ("a.txt", "old"));
        w_.Served(V(2), ("a.txt", "new"));
        // A signed list can still name what it should not: the publisher's tool or a mistake put it there.
        var hostile = "ab_version,ab_req_version,client_version 9 1.0.0 1.0.0\n/a.txt|" + MD5Util.MD5("evil") + "|4\n";
        var file = w_.serverRoot + name;
        // Served where the name can be a file beside the list; the signature's name is taken by the signature.
        if (!File.Exists(Path.GetDirectoryName(file)) && name != "/files.txt.sig")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, hostile);
        }
        File.AppendAllText(Path.Combine(w_.serverRoot, "files.txt"), $"{name}|{MD5Util.MD5(hostile)}|{hostile.Length}\n");
        // Appending changed the signed bytes, so the list is signed again; otherwise the signature
        // would fail before the name was ever judged.
        SignList(w_.serverRoot);

        // A reserved name costs only its own line: the update still succeeds and a.txt is
        // installed.
        Assert.True(w_.Flow(), string.Join("\n", w_.reported));

        Assert.Equal([$"[Error]:remote_files.txt line 3 skipped: path '{name}' is reserved for the updater"], w_.log.errors);
        Assert.Equal(["/files.txt", "/files.txt.sig", "/a.txt"], w_.server.requests);
        Assert.Equal("new", w_.Read(w_.dataRoot, "a.txt"));
        // The installed list is the served one byte for byte, with the skipped line still in it.
        Assert.Equal(File.ReadAllBytes(Path.Combine(w_.serverRoot, "files.txt")), File.ReadAllBytes(Path.Combine(w_.dataRoot, "files.txt")));
        Assert.Equal(2, w_.updator.persist_version().ab_version);
        Assert.DoesNotContain(Directory.GetFiles(w_.dataRoot, "*", SearchOption.AllDirectories), f => File.ReadAllText(f) == hostile);
    }
}

/*
 * Runs the content tool's build, publish and serve steps on a tiny source tree in a temporary
 * folder. The constructor writes one Lua file under src, and each test puts its result in a
 * sibling folder and reads it back from disk. Build and publish mostly go through ContentCli.Run,
 * so exit codes and printed text are checked too; the serving test publishes directly and then
 * sends real HTTP requests to a local server.
 */
using contenttool;
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

public class ContentPublishTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();

    public ContentPublishTests()
    {
        Directory.CreateDirectory(Path.Combine(dir_.path, "src", "Bundles", "lua"));
        dir_.Write("src/Bundles/lua/Main.lua", "return {}");
    }

    public void Dispose()
    {
        log_.Dispose();
        dir_.Dispose();
    }

    private string src => Path.Combine(dir_.path, "src");

    [Fact]
    public void BuildListsEveryFileButTheListItselfWithItsChecksumAndSize()
    {
        var output = new StringWriter();
        var outDir = Path.Combine(dir_.path, "out");
        Assert.Equal(0, ContentCli.Run(["build", src, outDir], output, TextWriter.Null));
        var lines = File.ReadAllLines(Path.Combine(outDir, "files.txt"));
        Assert.Equal("ab_version,ab_req_version,client_version 1 1.0.0 1.0.0", lines[0]);
        var entries = FileList.ParseEntries(lines, 1, "files.txt");
        // The single source file Main.lua appears as "/lua", named after its folder rather than
        // the file. The list does not contain files.txt itself, whose checksum could not be known
        // before it was written.
        Assert.Equal(["/StreamingAssets", "/lua"], entries.Select(e => e.file_path));
        foreach (var e in entries)
        {
            var file = FileList.Resolve(outDir, e.file_path);
            // Sizes and checksums are recomputed from the files on disk, so an entry written
            // before its file reached its final form would fail here.
            Assert.Equal(new FileInfo(file).Length, e.size);
            Assert.Equal(MD5Util.MD5file(file), e.md5);
        }
        Assert.Contains("listed 2 file(s) in files.txt", output.ToString());
    }

    [Fact]
    public void PublishWritesTheVersionAndRefusesALowerOne()
    {
        var server = Path.Combine(dir_.path, "server");
        Assert.Equal(0, ContentCli.Run(["publish", src, server, "--version", "3", "--require-client", "1.2.0", "--signing-key", SigningKeys.developmentKeyFile], TextWriter.Null, TextWriter.Null));
        var version = new VersionInfo();
        version.ParseFrom(File.ReadLines(Path.Combine(server, "files.txt")).First());
        // No client version was passed to the command, so the expected 1.0.0 is the tool's
        // default; the other two values come from the options.
        Assert.True(version.IsSameWith(new VersionInfo { ab_version = 3, require_client_version = "1.2.0", client_version = "1.0.0" }));
        // No working folder of this name pattern may remain next to the target once publishing has
        // succeeded.
        Assert.Empty(Directory.GetDirectories(dir_.path, ".server.publish-*"));

        var error = new StringWriter();
        // The lower version is compared with the list already in the target folder, so this step
        // relies on the successful publish of version 3 above.
        Assert.Equal(1, ContentCli.Run(["publish", src, server, "--version", "2", "--signing-key", SigningKeys.developmentKeyFile], TextWriter.Null, error));
        Assert.Equal("error: version 2 is lower than the published version 3; clients would ignore it" + Environment.NewLine, error.ToString());
        Assert.Equal(1, ContentCli.Run(["publish", src, server, "--version", "4", "--require-client", "1.x", "--signing-key", SigningKeys.developmentKeyFile], TextWriter.Null, error));
        // The same writer still holds the previous error, so the text is searched for rather than
        // compared as a whole.
        Assert.Contains("error: --require-client '1.x' is not a dotted version such as 1.0.0", error.ToString());
    }

    [Fact]
    public void ServeAnswersOnLoopbackWithThePublishedFilesAndRefusesPathsOutsideTheRoot()
    {
        var server = Path.Combine(dir_.path, "server");
        ContentPublisher.Publish(src, server, 2, null, null, UpdateWorld.signingKey);
        // The file lies one level above the served root, so a request that climbed out of the root
        // would find something to return.
        File.WriteAllText(Path.Combine(dir_.path, "secret.txt"), "secret");
        // Port 0 lets the system pick a free port, so the requests must take their address from
        // baseUrl.
        using var dev = ContentDevServer.Start(server, 0);
        Assert.StartsWith("http://127.0.0.1:", dev.baseUrl);
        using var host = new HeadlessHost();
        var list = WebRequest.Get(dev.baseUrl + "/files.txt?v=1").Send();
        var escape = WebRequest.Get(dev.baseUrl + "/%2e%2e/secret.txt").Send();
        // The responses arrive over a real socket while the host is being stepped. The short sleep
        // at each check gives that work time instead of spinning through the limit.
        Assert.True(host.RunUntil(() => { Thread.Sleep(1); return list.isDone && escape.isDone; }, 5000));
        Assert.Equal(File.ReadAllText(Path.Combine(server, "files.txt")), list.text);
        Assert.Equal(404, escape.responseCode);
        log_.AssertClean();
    }
}

/*
 * Runs the build and publish commands with an overlay folder and reads the resulting bundles back.
 * A file in the overlay takes the place of the content file at the same relative path, a new one
 * joins the rest, and the content folder itself must stay unchanged. The constructor writes only
 * the base content; each test writes its own v2 folder, or leaves it out, before it calls Tool.
 */
using contenttool;
using engine;
using testkit;
using Xunit;

namespace tests;

/// <summary>A content version kept as only the files that differ, laid over the content folder by --overlay.</summary>
public sealed class OverlayTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();

    private string src => Path.Combine(dir_.path, "src");
    private string overlay => Path.Combine(dir_.path, "v2");
    private string outDir => Path.Combine(dir_.path, "out");

    public OverlayTests()
    {
        dir_.Write("src/Bundles/ui/loadingui/Tips.txt", "tips");
        dir_.Write("src/Config/Numbers.txt", "ID\tValue\n\t\n1\t5\n");
        dir_.Write("src/Config/Names.txt", "ID\tName\n\t\n1\tone\n");
        dir_.Write("src/Lua/Main.lua", "Main = {}\n");
        dir_.Write("settings.json", """{ "$type": "ABSettings", "ConfigABName": "ConfigAB", "LuaABName": "LuaAB", "IS_ENCODE_LUA": false }""");
    }

    public void Dispose()
    {
        log_.Dispose();
        dir_.Dispose();
    }

    /// <summary>
    /// Returns the exit code and both texts together, so the result of one command is not lost when
    /// another runs.
    /// </summary>
    private (int rc, string output, string error) Tool(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var rc = ContentCli.Run(args, output, error);
        return (rc, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The bundle is unloaded in the finally block, so it is released even when the asset is
    /// missing and reading its text throws.
    /// </summary>
    private static string Entry(string bundleFile, string asset)
    {
        var bundle = ContentBundle.LoadFromFile(bundleFile)!;
        try
        {
            return bundle.LoadAsset<TextAsset>(asset)!.text;
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Theory]
    [InlineData("build")]
    [InlineData("publish")]
    public void TheOverlaysFilesReplaceOrJoinTheContentFoldersAndLeaveItAsItWas(string command)
    {
        // Replacement works on whole files, not rows: row 1 is repeated here because the base
        // table is not merged in.
        dir_.Write("v2/Config/Numbers.txt", "ID\tValue\n\t\n1\t5\n2\t6\n");
        dir_.Write("v2/Bundles/ui/news/News.txt", "a new season");
        var settings = Path.Combine(dir_.path, "settings.json");
        var key = Path.Combine(dir_.path, "key.pem");
        // The key is made for both commands, though only publish takes it as an argument.
        Assert.Equal(0, Tool("keygen", "--signing-key", key).rc);
        var args = command == "build"
            ? new[] { "build", src, outDir, "--settings", settings, "--overlay", overlay }
            : ["publish", src, outDir, "--version", "2", "--settings", settings, "--signing-key", key, "--overlay", overlay];

        var (rc, output, error) = Tool(args);

        Assert.True(rc == 0, error);
        // The row with ID 2 exists only in the overlay, so finding it last shows that the
        // overlay's table was built.
        Assert.EndsWith("2\t6", Entry(Path.Combine(outDir, "ConfigAB"), "Numbers").TrimEnd());
        // Files the overlay does not hold come from the content folder.
        Assert.Contains("1\tone", Entry(Path.Combine(outDir, "ConfigAB"), "Names"));
        Assert.Equal("a new season", Entry(Path.Combine(outDir, "ui/news"), "News"));
        Assert.Equal("tips", Entry(Path.Combine(outDir, "ui/loadingui"), "Tips"));
        Assert.Contains("/ui/news|", File.ReadAllText(Path.Combine(outDir, "files.txt")));
        // The source table must still hold its single row, and the line below checks that the news
        // folder was not copied into the source.
        Assert.Equal("ID\tValue\n\t\n1\t5\n", File.ReadAllText(Path.Combine(src, "Config/Numbers.txt")));
        Assert.False(Directory.Exists(Path.Combine(src, "Bundles/ui/news")));
        Assert.DoesNotContain("ostrum-content-overlay-", output);
    }

    [Fact]
    public void AFaultInTheOverlayIsReportedAtTheOverlaysFile()
    {
        var bad = dir_.Write("v2/Config/Numbers.txt", "ID\tValue\nid\tvalue&Type=int\n1\tfive\n");

        var (rc, _, error) = Tool("build", src, outDir, "--overlay", overlay);

        Assert.Equal(1, rc);
        Assert.StartsWith($"error: {bad}: line 3, column 2", error);
    }

    [Fact]
    public void AMissingOverlayFolderFailsTheBuild()
    {
        // No v2 folder is written in this test. The missing output folder checked below shows that
        // the refusal comes before anything is created.
        var (rc, _, error) = Tool("build", src, outDir, "--overlay", overlay);
        Assert.Equal(1, rc);
        Assert.Equal($"error: overlay folder '{overlay}' not found", error.TrimEnd());
        Assert.False(Directory.Exists(outDir));
    }
}

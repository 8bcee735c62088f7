/*
 * Tests the command line at two levels. HostOptions.Parse is called directly to check exact error
 * messages and parsed values, and HostProcess runs the real program to check its exit code,
 * console output and log file. Parse returns a pair: options are null when the arguments are
 * refused, and the message then says why.
 */
using gameplay;
using testkit;
using Xunit;

namespace tests;

public class CommandLineTests
{
    /// <summary>
    /// The rows cover a missing value, a value of the wrong form or range, an unknown name, and two
    /// options that exclude each other. Zero frames is refused, while a safe area may contain 0 but
    /// no negative number and needs exactly four parts.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "option --frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "--frames takes a whole number above 0, not 'ten'")]
    [InlineData(new[] { "--frames", "0" }, "--frames takes a whole number above 0, not '0'")]
    [InlineData(new[] { "--fast" }, "unknown option '--fast'")]
    [InlineData(new[] { "--content-server", "ftp://x" }, "--content-server takes an http or https address, not 'ftp://x'")]
    [InlineData(new[] { "--content-server", "localhost" }, "--content-server takes an http or https address, not 'localhost'")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window; leave out --headless")]
    [InlineData(new[] { "--safe-area", "0,0,100" }, "--safe-area takes x,y,w,h in pixels (four numbers of 0 or more), not '0,0,100'")]
    [InlineData(new[] { "--safe-area", "0,-1,100,100" }, "--safe-area takes x,y,w,h in pixels (four numbers of 0 or more), not '0,-1,100,100'")]
    public void BadArgumentsAreRefusedWithAClearMessage(string[] args, string error)
    {
        var (options, message) = HostOptions.Parse(args);
        Assert.Null(options);
        Assert.Equal(error, message);
    }

    [Fact]
    public void GoodArgumentsAreRead()
    {
        // The width of 1088.5 shows that safe-area numbers may have a fraction, unlike the frame
        // count.
        var (o, _) = HostOptions.Parse(["--headless", "--frames", "10", "--data-root", "/tmp/x", "--safe-area", "132,0,1088.5,720"]);
        Assert.True(o!.headless);
        Assert.Equal(new engine.RectF(132, 0, 1088.5f, 720), o.safeArea);
        Assert.Equal(10, o.frames);
        Assert.Equal("/tmp/x", o.dataRoot);
    }

    [Fact]
    public async Task HeadlessRunOfCountedFramesExitsCleanlyAndWritesItsLog()
    {
        // A private data root keeps the run away from existing saves and gives it a known place
        // for its log.
        using var data = new TempDir();
        // The shipped game runs from its bundles, which arrive from worker threads over a few frames.
        var (code, output) = await HostProcess.RunAsync("--headless", "--frames", "60", "--data-root", data.path);
        // The captured output is the failure message, since the child process cannot be inspected
        // otherwise.
        Assert.True(code == 0, output);
        Assert.Contains("=======game start!", output);
        Assert.Contains("[Info]:StreamingAssets loaded", output);
        Assert.Contains("=======start-up finished at frame ", output);
        // The file is read after the process has ended, so it also proves that the log was written
        // out before exit.
        Assert.Contains("=======game start!", File.ReadAllText(Path.Combine(data.path, "logs", "ostrum.log")));
    }

    [Fact]
    public async Task UnknownOptionExitsWithStatusTwo()
    {
        var (code, output) = await HostProcess.RunAsync("--bogus");
        // A bad command line exits with 2, apart from the 0 of a clean run, so calling scripts can
        // tell them apart.
        Assert.Equal(2, code);
        Assert.Contains("unknown option '--bogus'", output);
        Assert.Contains("usage: ostrum", output);
    }
}

using System.Diagnostics;
using gameplay;
using testkit;
using Xunit;

namespace tests;

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--frames" }, "option --frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "--frames takes a whole number above 0, not 'ten'")]
    [InlineData(new[] { "--frames", "0" }, "--frames takes a whole number above 0, not '0'")]
    [InlineData(new[] { "--fast" }, "unknown option '--fast'")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window; leave out --headless")]
    public void BadArgumentsAreRefusedWithAClearMessage(string[] args, string error)
    {
        var (options, message) = HostOptions.Parse(args);
        Assert.Null(options);
        Assert.Equal(error, message);
    }

    [Fact]
    public void GoodArgumentsAreRead()
    {
        var (o, _) = HostOptions.Parse(["--headless", "--frames", "10", "--data-root", "/tmp/x"]);
        Assert.True(o!.headless);
        Assert.Equal(10, o.frames);
        Assert.Equal("/tmp/x", o.dataRoot);
    }

    private static (int code, string output) RunHost(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "ostrum.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the host did not exit within a minute");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void HeadlessRunOfTenFramesExitsCleanlyAndWritesItsLog()
    {
        using var data = new TempDir();
        var (code, output) = RunHost("--headless", "--frames", "10", "--data-root", data.path);
        Assert.True(code == 0, output);
        Assert.Contains("=======game start!", output);
        Assert.Contains("loading 1 at frame 3", output);
        Assert.Contains("=======game start!", File.ReadAllText(Path.Combine(data.path, "logs", "ostrum.log")));
    }

    [Fact]
    public void UnknownOptionExitsWithStatusTwo()
    {
        var (code, output) = RunHost("--bogus");
        Assert.Equal(2, code);
        Assert.Contains("unknown option '--bogus'", output);
        Assert.Contains("usage: ostrum", output);
    }
}

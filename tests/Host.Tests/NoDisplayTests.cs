/*
 * Runs the game through HostProcess with its display variables overridden and checks the exit code
 * and output. A windowed run has to fail with code 1 and a single log line carrying the reason,
 * while a headless run under an empty DISPLAY has to succeed.
 */
using testkit;
using Xunit;

namespace tests;

/// <summary>A window run on a machine without a display ends with one clear line, never a crash.</summary>
public class NoDisplayTests
{
    [Theory]
    [InlineData("", "GLFW: X11: Failed to open display")]
    [InlineData(":4711", "GLFW: X11: Failed to open display :4711")]
    public async Task WindowRunWithoutADisplayExitsWithTheReason(string display, string reason)
    {
        using var data = new TempDir();
        // Both variables are overridden so that the session of the machine running the tests does
        // not supply a window.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var (code, output) = await HostProcess.RunAsync(environment, "--frames", "5", "--data-root", data.path);
        Assert.Equal(1, code);
        var line = "the window could not be opened (is a display available?) " + reason;
        // One line: the log's time stamp, then the error.
        var only = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[error\] ", only);
        Assert.EndsWith("[error] " + line, only);
        // The same error must also reach the log file under the data root.
        Assert.Contains(line, File.ReadAllText(Path.Combine(data.path, "logs", "ostrum.log")));
    }

    [Fact]
    public async Task HeadlessRunNeedsNoDisplay()
    {
        using var data = new TempDir();
        var (code, output) = await HostProcess.RunAsync(new Dictionary<string, string?> { ["DISPLAY"] = "" }, "--headless", "--frames", "5", "--data-root", data.path);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("the window could not be opened", output);
    }
}

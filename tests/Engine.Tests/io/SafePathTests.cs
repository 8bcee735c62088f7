/*
 * Checks the rules for relative paths: Problem names the reason for a refusal or gives null,
 * TryJoin must agree with it, and Join throws.
 */
using engine;
using Xunit;

namespace tests;

public class SafePathTests
{
    [Theory]
    [InlineData("ui/loadingui", null)]
    [InlineData("atlas/icons.bundle", null)]
    [InlineData("", "the path is empty")]
    [InlineData("/etc/passwd", "the path is rooted")]
    [InlineData("../secret", "the path contains '..'")]
    [InlineData("ui/../../x", "the path contains '..'")]
    [InlineData("ui\\x", "the path contains a backslash")]
    [InlineData("c:/x", "the path contains a colon")]
    [InlineData("ui//x", "the path has an empty segment")]
    [InlineData("ui/", "the path has an empty segment")]
    public void RefusesAnythingThatCouldLeaveTheRoot(string path, string? problem)
    {
        // The exact text matters where two rules apply: "/etc/passwd" also begins with an empty
        // segment, but must be reported as rooted.
        Assert.Equal(problem, SafePath.Problem(path));
        Assert.Equal(problem is null, SafePath.TryJoin("/tmp/root", path, out _));
    }

    [Fact]
    public void JoinStaysUnderTheRoot()
    {
        // GetFullPath also builds the expected value, so the platform's own separators do not
        // matter.
        Assert.Equal(Path.GetFullPath("/tmp/root/ui/loadingui"), SafePath.Join("/tmp/root", "ui/loadingui"));
        Assert.Throws<ArgumentException>(() => SafePath.Join("/tmp/root", "../x"));
    }
}

/*
 * Checks how a version record is read from a space-separated line, written back, copied and
 * compared. The constructor installs the engine's logger and Dispose puts a console logger back,
 * because LogSystem.logger is static and outlives each test. Tests that expect errors compare the
 * captured log text exactly; the others require a clean log.
 */
using ostrum;
using testkit;
using Xunit;

namespace tests;

public class VersionInfoTests : IDisposable
{
    private readonly LogCapture log_ = new();

    public VersionInfoTests() => LogSystem.logger = new EngineLogger();

    public void Dispose()
    {
        LogSystem.logger = new ConsoleLogger();
        log_.Dispose();
    }

    /// <summary>
    /// Even the longest line here has only three fields, and its valid 7 is not taken over: a line
    /// without the fourth field changes nothing.
    /// </summary>
    [Theory]
    [InlineData("label 7 1.2.0")]
    [InlineData("")]
    [InlineData("label")]
    public void ShortLinesLeaveTheRecordAsItWas(string line)
    {
        var v = new VersionInfo();
        v.ParseFrom(line);
        Assert.True(v.IsSameWith(new VersionInfo()));
        log_.AssertClean();
    }

    [Fact]
    public void ANonNumericContentVersionIsLoggedAndChangesNothing()
    {
        // The bad number stops the whole line, so the valid 2.0.0 is not stored either and
        // client_version keeps its default, 1.0.0.
        var v = new VersionInfo { ab_version = 4 };
        v.ParseFrom("label four 2.0.0 2.0.0");
        Assert.Equal(4, v.ab_version);
        Assert.Equal("1.0.0", v.client_version);
        Assert.Equal(["[Error]:The input string 'four' was not in a correct format."], log_.errors);
    }

    [Fact]
    public void TextFormIsAVersionLineThatReadsBackTheSameAndExtraFieldsAreIgnored()
    {
        var v = new VersionInfo { ab_version = 12, require_client_version = "1.2", client_version = "1.3.4" };
        // The label contains commas but no spaces, so it reads back as one field ahead of the
        // three values.
        Assert.Equal("ab_version,ab_req_version,client_version 12 1.2 1.3.4", v.ToString());
        var back = new VersionInfo();
        back.ParseFrom(v.ToString() + " extra fields");
        Assert.True(back.IsSameWith(v));
        var copy = new VersionInfo();
        copy.CopyFrom(v);
        Assert.True(copy.IsSameWith(v));
        log_.AssertClean();
    }

    /// <summary>
    /// Parts compare as numbers, so 10 beats 9 where text order would not. With equal leading parts
    /// the longer version wins, even if its extra part is 0.
    /// </summary>
    [Theory]
    [InlineData("1.2.10", "1.2.9", true)]
    [InlineData("1.0.1", "1.0", true)]
    [InlineData("1.0.0", "1.0", true)]
    [InlineData("1.0", "1.0", false)]
    [InlineData("2.0", "10.0", false)]
    [InlineData("1.9", "2.0", false)]
    [InlineData("3", "2.9.9", true)]
    public void DottedVersionsCompareNumberByNumber(string v1, string v2, bool greater)
    {
        Assert.Equal(greater, VersionInfo.IsVersionGreaterThan(v1, v2));
        log_.AssertClean();
    }

    [Fact]
    public void ANonNumericPartKeepsThePreviousValueAndIsLogged()
    {
        // The unreadable x does not lift 1.x above 1.0, and 5 still beats the unreadable y. Each
        // bad part logs one error.
        Assert.False(VersionInfo.IsVersionGreaterThan("1.x", "1.0"));
        Assert.True(VersionInfo.IsVersionGreaterThan("1.5", "1.y"));
        Assert.Equal(["[Error]:version part 'x' is not a number", "[Error]:version part 'y' is not a number"], log_.errors);
    }

    [Fact]
    public void EqualClientTextsAreNotGreaterWithoutReadingNumbers()
    {
        // Parsing x would log an error, so the clean log shows that equal texts are settled before
        // any number is read.
        var a = new VersionInfo { client_version = "1.x" };
        Assert.False(a.IsClientVersionGreaterThan(new VersionInfo { client_version = "1.x" }));
        Assert.True(new VersionInfo { client_version = "1.1.0" }.IsClientVersionGreaterThan(new VersionInfo()));
        log_.AssertClean();
    }
}

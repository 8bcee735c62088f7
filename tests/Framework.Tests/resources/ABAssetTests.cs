/*
 * Checks how ABAsset splits one string into its parts: an atlas path at its last slash, and a
 * separated string at a given character. Neither throws on input it cannot split.
 */
using ostrum;
using testkit;
using Xunit;

namespace tests;

public class ABAssetTests
{
    [Theory]
    [InlineData("atlas/loadingatlas", "atlas", "loadingatlas")]
    [InlineData("ui/atlas/icons", "ui/atlas", "icons")]
    [InlineData("icons", "icons", "icons")]
    [InlineData("/icons", "/icons", "/icons")]
    public void AtlasPathSplitsAtTheLastSlashUnlessItIsFirst(string path, string ab, string atlas)
    {
        var asset = new ABAsset(path, "sprite");
        asset.ChangeToAtlasSpriteAsset();
        Assert.Equal(ab, asset.ab);
        Assert.Equal(atlas, asset.atlasName);
        // A repeated call must change nothing; a second split would turn "ui/atlas" into "ui".
        asset.ChangeToAtlasSpriteAsset();
        Assert.Equal(ab, asset.ab);
    }

    [Fact]
    public void ParseFromStrTakesTheFirstTwoPartsOrLogs()
    {
        using var log = new LogCapture();
        LogSystem.logger = new EngineLogger();
        try
        {
            // Parts after the second are dropped, so "extra" is lost without an error.
            var three = ABAsset.ParseFromStr("ui/main|Panel|extra", '|');
            Assert.Equal("ui/main", three.ab);
            Assert.Equal("Panel", three.assetName);
            Assert.Equal("ui/main*Panel", three.ToString());

            var bad = ABAsset.ParseFromStr("nosplit", '|');
            // A string without the separator gives an empty asset and one logged error.
            Assert.True(bad.IsEmpty());
            Assert.False(ABAsset.IsValid(bad));
            Assert.Equal("[Error]:'nosplit' can't parse to ABAsset with spliter '|'", Assert.Single(log.errors));
        }
        finally
        {
            // The logger is static, so it is restored even when an assertion fails.
            LogSystem.logger = new ConsoleLogger();
        }
    }
}

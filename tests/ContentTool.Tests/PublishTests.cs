/*
 * Publishes a content tree with one bundled asset, one table and one script, and checks that the
 * returned entries and the list file on the server side both cover every bundle the build makes.
 */
using contenttool;
using ostrum;
using testkit;
using Xunit;

namespace tests;

public sealed class PublishTests : IDisposable
{
    private readonly TempDir dir_ = new();
    private readonly LogCapture log_ = new();

    public void Dispose()
    {
        log_.Dispose();
        dir_.Dispose();
    }

    [Fact]
    public void APublishedVersionCarriesEveryBundleTheBuildMakes()
    {
        dir_.Write("src/Bundles/ui/loadingui/Tips.txt", "tips");
        dir_.Write("src/Config/Numbers.txt", "ID\tValue\n\t\n1\t5\n");
        dir_.Write("src/Lua/Main.lua", "Main = {}\n");
        dir_.Write("settings.json", """{ "$type": "ABSettings", "ConfigABName": "ConfigAB", "LuaABName": "LuaAB", "IS_ENCODE_LUA": false }""");

        using var key = SigningKeys.Development();
        var entries = ContentPublisher.Publish(Path.Combine(dir_.path, "src"), Path.Combine(dir_.path, "server"), 2, null, null, key,
            new ContentBuild.Options(Path.Combine(dir_.path, "settings.json")));

        // StreamingAssets, the bundle with the manifest, is published beside the three content
        // bundles. Ordinal sorting makes the comparison independent of the publishing order and of
        // the culture.
        Assert.Equal(new[] { "/ConfigAB", "/LuaAB", "/StreamingAssets", "/ui/loadingui" }, entries.Select(e => e.file_path).Order(StringComparer.Ordinal));
        var list = File.ReadAllLines(Path.Combine(dir_.path, "server", FileList.ListFile));
        Assert.StartsWith("ab_version,ab_req_version,client_version 2 ", list[0]);
        // One header line, which carries version 2, and one line for each of the four entries.
        Assert.Equal(5, list.Length);
    }
}

using contenttool;
using testkit;
using Xunit;

namespace tests;

/// <summary>
/// Content version 2 as a studio would publish it after the game was built: the sample's content/
/// with one change, the English title, laid over it and published by the content tool with the
/// build's settings.
/// </summary>
internal static class TitleUpdate
{
    public const string OldTitle = "OSTRUM";
    public const string NewTitle = "OSTRUM ISLANDS";

    public static void Publish(string serverRoot)
    {
        var content = Path.Combine(Repo.root, "content");
        using var overlay = new TempDir();
        var before = File.ReadAllText(Path.Combine(content, "Config", "Text_en.txt"));
        var after = before.Replace("\tTITLE\t" + OldTitle + "\n", "\tTITLE\t" + NewTitle + "\n", StringComparison.Ordinal);
        Assert.NotEqual(before, after);
        overlay.Write("Config/Text_en.txt", after);
        var settings = Path.Combine(AppContext.BaseDirectory, "Resources", "ABSettings.settings.json");
        using var key = SigningKeys.Development();
        ContentPublisher.Publish(content, serverRoot, 2, null, null, key, new ContentBuild.Options(settings, encryptConfig: true, overlayDir: overlay.path));
    }
}

using contenttool;
using testkit;
using Xunit;

namespace tests;

/// <summary>
/// Content version 2 as a studio would publish it after the game was built: the sample's content/
/// with one change, the English title, published by the content tool with the build's settings.
/// </summary>
internal static class TitleUpdate
{
    public const string OldTitle = "OSTRUM";
    public const string NewTitle = "OSTRUM ISLANDS";

    public static void Publish(string serverRoot)
    {
        using var source = new TempDir();
        CopyTree(Path.Combine(Repo.root, "content"), source.path);
        var texts = Path.Combine(source.path, "Config", "Text_en.txt");
        var before = File.ReadAllText(texts);
        var after = before.Replace("\tTITLE\t" + OldTitle + "\n", "\tTITLE\t" + NewTitle + "\n", StringComparison.Ordinal);
        Assert.NotEqual(before, after);
        File.WriteAllText(texts, after);
        var settings = Path.Combine(AppContext.BaseDirectory, "Resources", "ABSettings.settings.json");
        using var key = SigningKeys.Development();
        ContentPublisher.Publish(source.path, serverRoot, 2, null, null, key, new ContentBuild.Options(settings, encryptConfig: true));
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

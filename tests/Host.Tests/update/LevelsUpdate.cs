using contenttool;
using testkit;

namespace tests;

/// <summary>
/// The sample's content history on a content server, as the content tool publishes it: version 1 is
/// content/ as the game shipped it, version 2 the same with content-updates/v2 laid over it (levels
/// 11 and 12), both signed with the development key the built game trusts.
/// </summary>
internal static class LevelsUpdate
{
    public const int Levels = 12;

    public static string overlay => Path.Combine(Repo.root, "content-updates", "v2");

    public static void Publish(string serverRoot)
    {
        var content = Path.Combine(Repo.root, "content");
        var build = new ContentBuild.Options(Path.Combine(AppContext.BaseDirectory, "Resources", "ABSettings.settings.json"), encryptConfig: true);
        using var key = SigningKeys.Development();
        ContentPublisher.Publish(content, serverRoot, 1, null, null, key, build);
        ContentPublisher.Publish(content, serverRoot, 2, null, null, key, build with { overlayDir = overlay });
    }
}

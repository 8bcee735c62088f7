using engine;

namespace ostrum;

/// <summary>
/// Where a bundle's file is: the installed content root when the updater put the file there, else
/// the packaged root, so that installed content is the content that runs. Bundle names come from
/// content and servers, so unsafe ones are refused before they reach the file system.
/// </summary>
public sealed class ABLocation
{
    private static ABLocation? instance_;

    public static ABLocation instance => instance_ ??= new ABLocation();

    /// <summary>The file of a bundle; null, with an error in the log, for a name that is not a safe relative path.</summary>
    public string? GetABPath(string abName)
    {
        var problem = SafePath.Problem(abName);
        if (problem is not null)
        {
            LogSystem.Error("refused bundle name '{0}': {1}", abName, problem);
            return null;
        }
        if (SafePath.TryJoin(PathUtil.PersistentDataPath(), abName, out var installed) && File.Exists(installed)) return installed;
        return SafePath.Join(PathUtil.GenerateABPath, abName);
    }
}

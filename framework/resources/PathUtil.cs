using engine;

namespace ostrum;

public enum EnumPlatform
{
    ANDROID,
    IOS,
    OTHER,
}

/// <summary>Where content lives on each platform: the writable root, the packaged root and the bundle root.</summary>
public static class PathUtil
{
    /// <summary>The platform whose path rules apply; desktop builds are OTHER.</summary>
    public static EnumPlatform platform = EnumPlatform.OTHER;

    public static string GenerateABPath => AppPaths.streamingAssetsPath;

    public static string PersistentDataPath() => platform switch
    {
        EnumPlatform.ANDROID => AppPaths.persistentDataPath + "/" + AppPaths.productName,
        EnumPlatform.IOS => AppPaths.persistentDataPath + "/" + AppPaths.productName.Replace(" ", ""),
        _ => AppPaths.persistentDataPath,
    };

    public static string AppContentPath() => platform switch
    {
        EnumPlatform.ANDROID => "jar:file://" + AppPaths.dataPath + "!/assets",
        EnumPlatform.IOS => AppPaths.dataPath + "/Raw",
        _ => AppPaths.streamingAssetsPath,
    };
}

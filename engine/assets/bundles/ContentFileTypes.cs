namespace engine;

/// <summary>
/// Which files may go into a content bundle. A file is known when an asset kind claims its ending
/// (<see cref="AssetKinds"/>) or when it is one of the plain data files kept as text assets; the
/// content tool refuses anything else, so a typo in an ending fails the build instead of shipping
/// an asset nothing can load.
/// </summary>
public static class ContentFileTypes
{
    /// <summary>Endings of files carried as text assets (bytes and text): scripts, tables, data.</summary>
    public static readonly string[] plainSuffixes = [".txt", ".bytes", ".json", ".csv", ".tsv", ".lua", ".xml", ".bin"];

    public static bool IsKnown(string path)
    {
        if (AssetKinds.KindOf(path).suffix.Length > 0) return true;
        foreach (var s in plainSuffixes)
            if (path.EndsWith(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Editor and system leftovers that never become assets: hidden files and ".meta" files.</summary>
    public static bool IsIgnored(string fileName) =>
        fileName.StartsWith('.') || fileName.EndsWith(".meta", StringComparison.OrdinalIgnoreCase);
}

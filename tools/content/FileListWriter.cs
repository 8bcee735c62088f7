using engine;
using ostrum;

namespace contenttool;

/// <summary>
/// Writes "files.txt" for a content root: the version line, then every file of the root (the list
/// itself excepted) with its MD5 and size, in a stable order. It must run after everything else
/// that writes into the root, or the list misses those files.
/// </summary>
public static class FileListWriter
{
    public static List<ABFileInfo> Write(string outDir, VersionInfo version)
    {
        var root = Path.GetFullPath(outDir);
        var entries = Collect(root);
        AtomicFile.WriteAllText(Path.Combine(root, FileList.ListFile), FileList.Format(version, entries));
        return entries;
    }

    /// <summary>Every file below <paramref name="root"/> as a list entry ("/" plus its relative path).</summary>
    public static List<ABFileInfo> Collect(string root)
    {
        var entries = new List<ABFileInfo>();
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(r => r != FileList.ListFile)
            .Order(StringComparer.Ordinal);
        foreach (var relative in files)
        {
            var entry = "/" + relative;
            if (FileList.PathProblem(entry) is { } problem)
                throw new ContentBuildException($"'{relative}' cannot be listed in {FileList.ListFile}: {problem}");
            var full = Path.Combine(root, relative);
            entries.Add(new ABFileInfo(entry, MD5Util.MD5file(full), new FileInfo(full).Length));
        }
        return entries;
    }
}

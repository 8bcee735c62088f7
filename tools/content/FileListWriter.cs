using System.Security.Cryptography;
using System.Text;
using engine;
using ostrum;

namespace contenttool;

/// <summary>
/// Writes "files.txt" for a content root: the version line, then every file of the root (the list
/// and its signature excepted) with its MD5 and size, in a stable order, signed with the
/// publisher's key when one is given. It must run after everything else that writes into the root,
/// or the list misses those files.
/// </summary>
public static class FileListWriter
{
    public static List<ABFileInfo> Write(string outDir, VersionInfo version, ECDsa? signingKey = null)
    {
        var root = Path.GetFullPath(outDir);
        var entries = Collect(root);
        WriteList(root, version, entries, signingKey);
        return entries;
    }

    /// <summary>Writes ROOT/files.txt, then its signature beside it (or, unsigned, removes an older one).</summary>
    public static void WriteList(string root, VersionInfo version, List<ABFileInfo> entries, ECDsa? signingKey)
    {
        var list = Encoding.UTF8.GetBytes(FileList.Format(version, entries));
        AtomicFile.WriteAllBytes(Path.Combine(root, FileList.ListFile), list);
        var signature = Path.Combine(root, FileListSignature.SignatureFile);
        if (signingKey is null) File.Delete(signature);
        else AtomicFile.WriteAllText(signature, FileListSignature.Sign(list, signingKey));
    }

    /// <summary>Every file below <paramref name="root"/> as a list entry ("/" plus its relative path).</summary>
    public static List<ABFileInfo> Collect(string root)
    {
        var entries = new List<ABFileInfo>();
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(r => r != FileList.ListFile && r != FileListSignature.SignatureFile)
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

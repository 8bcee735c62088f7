using System.Security.Cryptography;
using System.Text;

namespace ostrum;

/// <summary>Checksums in the form the file lists use (32 lower-case hexadecimal digits), and the update folder's move.</summary>
public static class MD5Util
{
    public static string MD5(string source) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(source)));

    public static string MD5file(string file)
    {
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(fs));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException("MD5file() fail, error:" + e.Message, e);
        }
    }

    public static string MD5file(Stream fs)
    {
        try
        {
            return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(fs));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException("MD5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>
    /// Copies every file below <paramref name="sourcedir"/> (a folder's own files, then its subfolders)
    /// to the same relative place below <paramref name="destdir"/>, then leaves the source folder empty.
    /// </summary>
    public static void MoveDirFile(string sourcedir, string destdir, bool overwrite)
    {
        var source = Path.GetFullPath(sourcedir);
        var dest = Path.GetFullPath(destdir);
        if (Directory.Exists(source)) CopyTree(source, source, dest, overwrite);
        if (Directory.Exists(source)) Directory.Delete(source, recursive: true);
        Directory.CreateDirectory(source);
    }

    private static void CopyTree(string folder, string source, string dest, bool overwrite)
    {
        foreach (var file in Directory.GetFiles(folder))
        {
            // The destination keeps the file's place relative to the source, whatever the folders' names contain.
            var target = Path.Combine(dest, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite);
        }
        foreach (var sub in Directory.GetDirectories(folder)) CopyTree(sub, source, dest, overwrite);
    }
}

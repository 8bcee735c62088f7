using System.Text;
using ostrum;
using testkit;

namespace tests;

/// <summary>A content server's list as the publisher writes it: "files.txt" and its signature with the development key.</summary>
internal static class SignedList
{
    public static void Write(string root, VersionInfo version, IEnumerable<ABFileInfo> entries)
    {
        var list = Encoding.UTF8.GetBytes(FileList.Format(version, entries));
        File.WriteAllBytes(Path.Combine(root, FileList.ListFile), list);
        using var key = SigningKeys.Development();
        File.WriteAllText(Path.Combine(root, FileListSignature.SignatureFile), FileListSignature.Sign(list, key));
    }

    /// <summary>Whether a packaged file is the list or its signature, which a publisher writes anew.</summary>
    public static bool IsListFile(string relative) => relative is FileList.ListFile or FileListSignature.SignatureFile;
}

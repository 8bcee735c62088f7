using System.Security.Cryptography;
using ostrum;

namespace contenttool;

/// <summary>
/// Publishes a content version for a content server: builds SRC into a staging folder beside OUT,
/// copies the files into OUT, and writes OUT/files.txt and its signature last, so a server never
/// hands out a list that names files not yet in place. Files of older versions stay, since a client
/// may still be fetching them.
/// </summary>
public static class ContentPublisher
{
    public static List<ABFileInfo> Publish(string src, string outDir, int version, string? requireClient, string? client, ECDsa signingKey, ContentBuild.Options? build = null)
    {
        if (version < 1) throw new ContentBuildException($"--version must be 1 or more, not {version}");
        CheckVersionText("--require-client", requireClient);
        CheckVersionText("--client", client);
        var root = Path.GetFullPath(outDir);
        var existing = new VersionInfo { ab_version = 0 };
        var listPath = Path.Combine(root, FileList.ListFile);
        if (File.Exists(listPath)) existing.ParseFrom(File.ReadLines(listPath).FirstOrDefault());
        if (version < existing.ab_version)
            throw new ContentBuildException($"version {version} is lower than the published version {existing.ab_version}; clients would ignore it");

        var staging = Path.Combine(Path.GetDirectoryName(root) ?? root, "." + Path.GetFileName(root) + ".publish-" + Environment.ProcessId);
        try
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
            ContentBuild.Run(src, staging, build ?? new ContentBuild.Options());
            var entries = FileListWriter.Collect(staging);
            foreach (var e in entries)
            {
                var target = FileList.Resolve(root, e.file_path);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(FileList.Resolve(staging, e.file_path), target, overwrite: true);
            }
            var record = new VersionInfo
            {
                ab_version = version,
                require_client_version = requireClient ?? "1.0.0",
                client_version = client ?? "1.0.0",
            };
            // The signature follows the list: a client that reads the two in between refuses the list and tries again later.
            FileListWriter.WriteList(root, record, entries, signingKey);
            return entries;
        }
        catch (IOException e)
        {
            throw new ContentBuildException($"cannot publish into '{root}': {e.Message}", e);
        }
        finally
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        }
    }

    private static void CheckVersionText(string option, string? text)
    {
        if (text is null) return;
        foreach (var part in text.Split('.'))
            if (part.Length == 0 || !part.All(char.IsAsciiDigit))
                throw new ContentBuildException($"{option} '{text}' is not a dotted version such as 1.0.0");
    }
}

using engine;

namespace ostrum;

/// <summary>
/// Checks files against their list entries (size, then MD5) on a worker, so a resumed update can
/// trust its journal without hashing megabytes on the main thread. Each file is looked for in the
/// places given, in order; <see cref="foundAt"/> tells which one matched (-1: none).
/// </summary>
public sealed class ChecksumJob : AsyncOperation
{
    private readonly IReadOnlyList<ABFileInfo> entries_;
    private readonly string[] roots_;

    public ChecksumJob(IReadOnlyList<ABFileInfo> entries, params string[] roots)
    {
        entries_ = entries;
        roots_ = roots;
        foundAt = new int[entries.Count];
        if (entries.Count == 0)
        {
            FinishNow();
            return;
        }
        BackgroundWork.Run(Run);
    }

    /// <summary>For each entry, the index of the root whose file matched it, or -1. Final when done.</summary>
    public int[] foundAt { get; }

    private void Run()
    {
        var result = new int[entries_.Count];
        for (var i = 0; i < entries_.Count; i++)
        {
            result[i] = -1;
            for (var r = 0; r < roots_.Length; r++)
            {
                if (!Matches(roots_[r], entries_[i])) continue;
                result[i] = r;
                break;
            }
            progress = (float)(i + 1) / entries_.Count;
        }
        FinishFromWorker(() => Array.Copy(result, foundAt, result.Length));
    }

    internal static bool Matches(string root, ABFileInfo entry)
    {
        try
        {
            var path = FileList.Resolve(root, entry.file_path);
            var info = new FileInfo(path);
            if (!info.Exists || info.Length != entry.size) return false;
            return string.Equals(MD5Util.MD5file(path), entry.md5, StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}

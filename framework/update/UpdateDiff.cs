namespace ostrum;

/// <summary>
/// What an update must fetch, keep and delete, from the installed list, the journal of an
/// interrupted update and the published list.
/// </summary>
internal static class UpdateDiff
{
    /// <summary>
    /// <paramref name="update"/>: published entries the installed list lacks or has with another checksum,
    /// less those the journal already holds with the same checksum, which go to <paramref name="done"/>
    /// (in list order). <paramref name="delete"/>: installed entries the published list no longer names.
    /// Returns false for a published list with no entries.
    /// </summary>
    public static bool Compute(
        IReadOnlyList<ABFileInfo> oldEntries,
        IReadOnlyList<ABFileInfo> journalEntries,
        IReadOnlyList<ABFileInfo> newEntries,
        List<ABFileInfo> update,
        List<ABFileInfo> delete,
        List<ABFileInfo> done)
    {
        update.Clear();
        delete.Clear();
        done.Clear();
        if (newEntries.Count == 0)
        {
            LogSystem.Error("remote file error, no content in it!");
            return false;
        }
        var oldMap = ToMap(oldEntries);
        var journal = ToMap(journalEntries);
        var newPaths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in newEntries)
        {
            newPaths.Add(n.file_path);
            if (oldMap.TryGetValue(n.file_path, out var o) && o.md5 == n.md5) continue;
            update.Add(n);
        }
        for (var i = update.Count - 1; i >= 0; i--)
        {
            if (!journal.TryGetValue(update[i].file_path, out var j)) continue;
            if (j.md5 == update[i].md5)
            {
                // Only journal entries that are still wanted count as done; the others are neither installed nor counted.
                done.Add(j);
                update.RemoveAt(i);
            }
        }
        done.Reverse();
        foreach (var o in oldEntries)
            if (!newPaths.Contains(o.file_path)) delete.Add(o);
        return true;
    }

    private static Dictionary<string, ABFileInfo> ToMap(IReadOnlyList<ABFileInfo> entries)
    {
        var map = new Dictionary<string, ABFileInfo>(entries.Count, StringComparer.Ordinal);
        foreach (var e in entries) map[e.file_path] = e;
        return map;
    }
}

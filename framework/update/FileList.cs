using System.Globalization;
using System.Text;
using engine;

namespace ostrum;

/// <summary>
/// The file list format ("files.txt", "remote_files.txt") and the download journal ("done_files.txt"):
/// a version line, then one "path|md5|size" line per file; the journal has no version line.
/// Entry paths come from servers and packages, so every one is checked before it names a file.
/// </summary>
public static class FileList
{
    public const string ListFile = "files.txt";
    public const string RemoteListFile = "remote_files.txt";
    public const string JournalFile = "done_files.txt";

    /// <summary>Why an entry path may not name a file, or null: it must be "/" plus a plain relative path.</summary>
    public static string? PathProblem(string filePath)
    {
        if (!filePath.StartsWith('/')) return "the path does not start with '/'";
        return SafePath.Problem(filePath[1..]);
    }

    /// <summary>The file an entry path names under <paramref name="root"/>; throws for a path that <see cref="PathProblem"/> refuses.</summary>
    public static string Resolve(string root, string filePath)
    {
        var problem = PathProblem(filePath);
        if (problem is not null) throw new ArgumentException($"refused path '{filePath}': {problem}", nameof(filePath));
        return SafePath.Join(root, filePath[1..]);
    }

    public static string FormatEntry(ABFileInfo info) =>
        info.file_path + "|" + info.md5 + "|" + info.size.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The entries of <paramref name="lines"/> from index <paramref name="first"/> on, in order. Empty lines
    /// are skipped; a line without three fields, with a bad size, an unsafe or reserved path, or a path
    /// already listed is skipped with an error naming <paramref name="source"/> and the line number.
    /// </summary>
    public static List<ABFileInfo> ParseEntries(IReadOnlyList<string> lines, int first, string source, Func<string, bool>? isReserved = null)
    {
        var entries = new List<ABFileInfo>(Math.Max(0, lines.Count - first));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = first; i < lines.Count; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var fields = line.Split('|');
            string? problem;
            if (fields.Length != 3) problem = "it does not have three fields";
            else if (!long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out _)) problem = $"size '{fields[2]}' is not a number";
            else if (PathProblem(fields[0]) is { } p) problem = $"refused path '{fields[0]}': {p}";
            else if (isReserved is not null && isReserved(fields[0])) problem = $"path '{fields[0]}' is reserved for the updater";
            else if (!seen.Add(fields[0])) problem = $"path '{fields[0]}' is listed twice";
            else problem = null;
            if (problem is not null)
            {
                LogSystem.Error("{0} line {1} skipped: {2}", source, i + 1, problem);
                continue;
            }
            entries.Add(new ABFileInfo(fields[0], fields[1], long.Parse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture)));
        }
        return entries;
    }

    /// <summary>
    /// The lines of a list read into memory, as a line reader gives them: a leading byte order mark is
    /// dropped, a carriage return before a line feed too, and a final line feed ends the last line.
    /// </summary>
    public static string[] SplitLines(ReadOnlySpan<byte> bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        if (text.StartsWith('\uFEFF')) text = text[1..];
        if (text.Length == 0) return [];
        if (text.EndsWith('\n')) text = text[..^1];
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++) lines[i] = lines[i].TrimEnd('\r');
        return lines;
    }

    /// <summary>A whole list: the version line, then one line per entry, each ended by a line feed.</summary>
    public static string Format(VersionInfo version, IEnumerable<ABFileInfo> entries)
    {
        var text = new StringBuilder();
        text.Append(version.ToString()).Append('\n');
        foreach (var e in entries) text.Append(FormatEntry(e)).Append('\n');
        return text.ToString();
    }

    /// <summary>Journal text: one line per entry, no version line.</summary>
    public static string FormatJournal(IEnumerable<ABFileInfo> entries)
    {
        var text = new StringBuilder();
        foreach (var e in entries) text.Append(FormatEntry(e)).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Appends journal lines in one write and flushes them to the disk. Callers flush the files first:
    /// a line must never name a file that a power cut could still lose.
    /// </summary>
    public static void AppendJournal(string path, IEnumerable<ABFileInfo> entries)
    {
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(Encoding.UTF8.GetBytes(FormatJournal(entries)));
        stream.Flush(flushToDisk: true);
    }
}

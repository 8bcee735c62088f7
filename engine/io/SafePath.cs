namespace engine;

/// <summary>
/// Joins a relative path that came from content or from a server (a bundle name, a list entry,
/// a module name) to a root folder. Anything that could leave the root is refused.
/// </summary>
public static class SafePath
{
    /// <summary>Why <paramref name="relative"/> is unsafe, or null when it is a plain relative path.</summary>
    public static string? Problem(string? relative)
    {
        if (string.IsNullOrEmpty(relative)) return "the path is empty";
        if (relative.Contains('\\')) return "the path contains a backslash";
        if (relative.Contains(':')) return "the path contains a colon";
        if (relative.Contains('\0')) return "the path contains a NUL character";
        if (relative.StartsWith('/') || Path.IsPathRooted(relative)) return "the path is rooted";
        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length == 0) return "the path has an empty segment";
            if (segment == "..") return "the path contains '..'";
            if (segment == ".") return "the path contains '.'";
        }
        return null;
    }

    public static bool IsSafe(string? relative) => Problem(relative) is null;

    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>; throws for an unsafe path.</summary>
    public static string Join(string root, string relative)
    {
        var problem = Problem(relative);
        if (problem is not null) throw new ArgumentException($"refused path '{relative}': {problem}", nameof(relative));
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        var prefix = Path.TrimEndingDirectorySeparator(fullRoot) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException($"refused path '{relative}': it leaves its root", nameof(relative));
        return full;
    }

    /// <summary>Like <see cref="Join"/>, but reports an unsafe path as false instead of throwing.</summary>
    public static bool TryJoin(string root, string relative, out string full)
    {
        try
        {
            full = Join(root, relative);
            return true;
        }
        catch (ArgumentException)
        {
            full = "";
            return false;
        }
    }
}

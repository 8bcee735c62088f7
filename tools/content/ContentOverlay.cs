namespace contenttool;

/// <summary>
/// A content folder with an overlay folder laid over it: a copy of SRC in which every file of the
/// overlay takes the place of the file at the same relative path, or joins it. A later content
/// version is thus kept as only the files that differ from the content the game shipped with.
/// </summary>
public sealed class ContentOverlay : IDisposable
{
    private readonly string src_;
    private readonly string overlay_;
    private readonly List<string> overlaid_ = [];

    private ContentOverlay(string src, string overlay, string merged)
    {
        src_ = src;
        overlay_ = overlay;
        path = merged;
    }

    /// <summary>The merged folder, removed on dispose.</summary>
    public string path { get; }

    public static ContentOverlay Merge(string src, string overlay)
    {
        var from = Path.GetFullPath(src);
        var over = Path.GetFullPath(overlay);
        if (!Directory.Exists(from)) throw new ContentBuildException($"content folder '{src}' not found");
        if (!Directory.Exists(over)) throw new ContentBuildException($"overlay folder '{overlay}' not found");
        var merged = new ContentOverlay(from, over, Path.Combine(Path.GetTempPath(), "ostrum-content-overlay-" + Guid.NewGuid().ToString("N")[..12]));
        try
        {
            Copy(from, merged.path, null);
            Copy(over, merged.path, merged.overlaid_);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            merged.Dispose();
            throw new ContentBuildException($"cannot lay '{overlay}' over '{src}': {e.Message}", e);
        }
        return merged;
    }

    /// <summary>
    /// A build failure in the merged folder named after the files it came from, so the message
    /// points at the overlay's file or the content folder's, not at a temporary copy.
    /// </summary>
    public ContentBuildException Explain(ContentBuildException e)
    {
        var message = e.Message;
        foreach (var relative in overlaid_) message = message.Replace(Path.Combine(path, relative), Path.Combine(overlay_, relative), StringComparison.Ordinal);
        message = message.Replace(path, src_, StringComparison.Ordinal);
        return new ContentBuildException(message, e);
    }

    private static void Copy(string from, string to, List<string>? copied)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
            copied?.Add(relative);
        }
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

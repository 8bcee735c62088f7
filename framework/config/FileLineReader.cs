using System.Text;
using engine;

namespace ostrum;

/// <summary>
/// Reads a table text line by line (LF, CR or CR LF; a byte-order mark at the start is skipped)
/// and hands every line to <see cref="HandleLine"/>, then calls <see cref="OnReadComplete"/> once.
/// </summary>
public class FileLineReader
{
    private ILineHandler? line_handler_;

    public void SetLineHandler(ILineHandler? handler) => line_handler_ = handler;

    /// <summary>
    /// Reads a file (shared with other readers and writers); UTF-8 unless told otherwise, a byte-order
    /// mark wins. Any path: scripts read tables by name through the configuration loader instead.
    /// </summary>
    [ScriptHidden]
    public virtual void Load(string path, Encoding? encode = null)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, encode ?? Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        ReadLines(reader.ReadToEnd());
    }

    /// <summary>
    /// Reads a text already in memory. The text is read as it stands: it is already decoded, so the
    /// encoding only matters for files; a leading U+FEFF (a decoded byte-order mark) is skipped.
    /// </summary>
    public virtual void LoadString(string content, Encoding? encode = null) =>
        ReadLines(content.Length > 0 && content[0] == '\uFEFF' ? content.AsSpan(1) : content);

    public void LoadStream(TextReader reader)
    {
        string? line;
        while ((line = reader.ReadLine()) is not null) HandleLine(line);
        OnReadComplete();
    }

    // Cuts lines as a text reader does (LF, CR or CR LF; a final break ends the last line), as slices of the text.
    private void ReadLines(ReadOnlySpan<char> text)
    {
        while (!text.IsEmpty)
        {
            var end = text.IndexOfAny('\r', '\n');
            if (end < 0)
            {
                HandleLine(text);
                break;
            }
            HandleLine(text[..end]);
            var next = end + 1;
            if (text[end] == '\r' && next < text.Length && text[next] == '\n') next++;
            text = text[next..];
        }
        OnReadComplete();
    }

    public virtual void HandleLine(string line) => line_handler_?.HandleLine(line);

    /// <summary>
    /// A line as a slice of the text being read. Readers that can work on the slice override this;
    /// by default it becomes a string for <see cref="HandleLine(string)"/>.
    /// </summary>
    protected virtual void HandleLine(ReadOnlySpan<char> line) => HandleLine(line.ToString());

    /// <summary>Whether a line hook is set; it sees every line as a string.</summary>
    protected bool hasLineHandler => line_handler_ is not null;

    public virtual void OnReadComplete() => line_handler_?.OnReadComplete();
}

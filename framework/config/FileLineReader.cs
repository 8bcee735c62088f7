using System.Text;

namespace ostrum;

/// <summary>
/// Reads a table text line by line (LF, CR or CR LF; a byte-order mark at the start is skipped)
/// and hands every line to <see cref="HandleLine"/>, then calls <see cref="OnReadComplete"/> once.
/// </summary>
public class FileLineReader
{
    private ILineHandler? line_handler_;

    public void SetLineHandler(ILineHandler? handler) => line_handler_ = handler;

    /// <summary>Reads a file (shared with other readers and writers); UTF-8 unless told otherwise, a byte-order mark wins.</summary>
    public virtual void Load(string path, Encoding? encode = null)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, encode ?? Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        LoadStream(reader);
    }

    /// <summary>
    /// Reads a text already in memory. The text is read as it stands: it is already decoded, so the
    /// encoding only matters for files; a leading U+FEFF (a decoded byte-order mark) is skipped.
    /// </summary>
    public virtual void LoadString(string content, Encoding? encode = null)
    {
        using var reader = new StringReader(content);
        if (reader.Peek() == '\uFEFF') reader.Read();
        LoadStream(reader);
    }

    public void LoadStream(TextReader reader)
    {
        string? line;
        while ((line = reader.ReadLine()) is not null) HandleLine(line);
        OnReadComplete();
    }

    public virtual void HandleLine(string line) => line_handler_?.HandleLine(line);

    public virtual void OnReadComplete() => line_handler_?.OnReadComplete();
}

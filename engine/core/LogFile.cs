using System.Globalization;
using System.Text;

namespace engine;

/// <summary>
/// The engine log's file. It is rotated by size, so a long session never fills the disk: when the
/// next line would pass the limit, "name.log" becomes "name.1.log", the older ones move one step
/// up and the oldest beyond the kept count is deleted. A full disk or an unwritable folder never
/// stops the game: the line is dropped, the first drop of a run of failures is reported through
/// <see cref="problem"/>, and the next line that can be written is preceded by a note of how many
/// were lost. Not thread-safe on its own; <see cref="EngineLog"/> calls it under its lock.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 1 << 20;
    public const int DefaultKeptFiles = 3;

    private readonly long max_bytes_;
    private readonly int kept_files_;
    private FileStream? stream_;
    private long length_;
    private long dropped_;
    private string? failure_;
    private byte[] buffer_ = new byte[256];

    public LogFile(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        this.path = Path.GetFullPath(path);
        max_bytes_ = maxBytes;
        kept_files_ = keptFiles;
    }

    public string path { get; }

    /// <summary>Lines dropped since the last line that reached the file.</summary>
    public long droppedLines => dropped_;

    /// <summary>Told once per run of failures why lines are being dropped.</summary>
    public Action<string>? problem;

    /// <summary>The path of the <paramref name="index"/>-th older file: "name.log" gives "name.1.log".</summary>
    public static string RotatedPath(string path, int index)
    {
        var ext = Path.GetExtension(path);
        return path[..^ext.Length] + "." + index.ToString(CultureInfo.InvariantCulture) + ext;
    }

    /// <summary>Appends one line; false when it was dropped.</summary>
    public bool WriteLine(string line)
    {
        try
        {
            if (dropped_ > 0)
            {
                var note = string.Format(CultureInfo.InvariantCulture, "[warning] {0} log line(s) were dropped: {1}", dropped_, failure_);
                Append(note);
                dropped_ = 0;
                failure_ = null;
            }
            Append(line);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Drop(e.Message);
            return false;
        }
    }

    public void Dispose()
    {
        try
        {
            stream_?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered, so a failing close loses nothing.
        }
        stream_ = null;
    }

    private void Append(string line)
    {
        var n = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (buffer_.Length < n) buffer_ = new byte[Math.Max(n, buffer_.Length * 2)];
        var count = Encoding.UTF8.GetBytes(line, buffer_);
        buffer_[count++] = (byte)'\n';
        stream_ ??= Open();
        if (length_ > 0 && length_ + count > max_bytes_)
        {
            Rotate();
            stream_ = Open();
        }
        // An unbuffered stream: each line is one write, so a failure loses this line and no other.
        stream_.Write(buffer_, 0, count);
        length_ += count;
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var s = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        length_ = s.Length;
        return s;
    }

    private void Rotate()
    {
        Dispose();
        if (kept_files_ == 0)
        {
            File.Delete(path);
            return;
        }
        File.Delete(RotatedPath(path, kept_files_));
        for (var i = kept_files_ - 1; i >= 1; i--)
        {
            var older = RotatedPath(path, i);
            if (File.Exists(older)) File.Move(older, RotatedPath(path, i + 1));
        }
        File.Move(path, RotatedPath(path, 1));
    }

    private void Drop(string reason)
    {
        // Opened again with the next line, which may find room that this one did not.
        Dispose();
        dropped_++;
        if (failure_ is not null) return;
        failure_ = reason;
        problem?.Invoke($"the log file {path} cannot be written ({reason}); log lines are dropped until it can");
    }
}

namespace ostrum;

/// <summary>One file of a file list: its path under the content root (with its leading "/"), checksum and size.</summary>
public class ABFileInfo
{
    public string file_path;
    public string md5;
    public long size;

    public ABFileInfo(string file, long size) : this(file, "", size)
    {
    }

    public ABFileInfo(string file, string md5, long size)
    {
        file_path = file;
        this.md5 = md5;
        this.size = size;
    }

    /// <summary>The entry as a list or journal line, without the line feed.</summary>
    public override string ToString() => FileList.FormatEntry(this);
}

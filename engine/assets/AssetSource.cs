namespace engine;

/// <summary>One file of a resource folder or a content bundle, as an asset decoder sees it.</summary>
public sealed class AssetSource
{
    private readonly Func<byte[]> read_;
    private readonly Func<string, byte[]?> read_sibling_;
    private readonly Func<LentBytes>? lend_;

    public AssetSource(string path, Func<byte[]> read, Func<string, byte[]?> readSibling)
    {
        this.path = path;
        name = AssetKinds.NameOf(path);
        read_ = read;
        read_sibling_ = readSibling;
    }

    internal AssetSource(string path, Func<byte[]> read, Func<string, byte[]?> readSibling, Func<LentBytes> lend)
        : this(path, read, readSibling) => lend_ = lend;

    /// <summary>The source path inside its folder or bundle, with '/' separators.</summary>
    public string path { get; }

    /// <summary>The file name without its asset extension.</summary>
    public string name { get; }

    public byte[] ReadBytes() => read_();

    /// <summary>The bytes for an asset that keeps them, perhaps in a pooled buffer it must give back when destroyed.</summary>
    internal LentBytes LendBytes()
    {
        if (lend_ is not null) return lend_();
        var bytes = ReadBytes();
        return new LentBytes(bytes, bytes.Length, false);
    }

    public string ReadText() => System.Text.Encoding.UTF8.GetString(ReadBytes()).TrimStart('\uFEFF');

    /// <summary>Reads another file of the same folder or bundle by its file name (an atlas's texture); null when missing.</summary>
    public byte[]? ReadSibling(string fileName) => read_sibling_(fileName);
}

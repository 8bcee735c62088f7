using System.Buffers;
using System.Text;

namespace engine;

/// <summary>
/// Raw bytes of a file, with its UTF-8 text. A large one read from a content bundle keeps its bytes
/// in a buffer lent by the shared pool until someone asks for <see cref="bytes"/> (then the array is
/// theirs); destroyed with its bundle, it gives the buffer back, and its bytes and text (unless read
/// before) are gone.
/// </summary>
public sealed class TextAsset : EngineObject
{
    private readonly object lock_ = new();
    private readonly int length_;
    private byte[]? bytes_;
    private byte[]? lent_;
    private string? text_;

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        bytes_ = bytes;
        length_ = bytes.Length;
    }

    internal TextAsset(string name, LentBytes data)
    {
        this.name = name;
        length_ = data.length;
        if (data.pooled) lent_ = data.buffer;
        else bytes_ = data.buffer;
    }

    public byte[] bytes
    {
        get
        {
            lock (lock_)
            {
                if (bytes_ is not null) return bytes_;
                var lent = lent_ ?? throw Gone();
                lent_ = null;
                if (lent.Length == length_) return bytes_ = lent;
                bytes_ = lent.AsSpan(0, length_).ToArray();
                ArrayPool<byte>.Shared.Return(lent);
                return bytes_;
            }
        }
    }

    public string text
    {
        get
        {
            lock (lock_)
            {
                return text_ ??= Encoding.UTF8.GetString(StripBom((bytes_ ?? lent_ ?? throw Gone()).AsSpan(0, length_)));
            }
        }
    }

    /// <summary>Gives a lent buffer back to the pool; called when the asset is destroyed with its bundle.</summary>
    internal void GiveBack()
    {
        lock (lock_)
        {
            if (lent_ is null) return;
            ArrayPool<byte>.Shared.Return(lent_);
            lent_ = null;
        }
    }

    private ObjectDisposedException Gone() => new(name, $"text asset '{name}' was destroyed with its bundle, and its bytes with it");

    private static ReadOnlySpan<byte> StripBom(ReadOnlySpan<byte> b) =>
        b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b[3..] : b;
}

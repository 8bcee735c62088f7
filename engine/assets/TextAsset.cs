using System.Text;

namespace engine;

/// <summary>Raw bytes of a file, with its UTF-8 text.</summary>
public sealed class TextAsset : EngineObject
{
    private string? text_;

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public byte[] bytes { get; }

    public string text => text_ ??= Encoding.UTF8.GetString(StripBom(bytes));

    private static ReadOnlySpan<byte> StripBom(byte[] b) =>
        b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b.AsSpan(3) : b;
}
